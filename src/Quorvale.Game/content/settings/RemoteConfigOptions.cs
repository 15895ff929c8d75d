namespace Quorvale.Game.Content.Settings;

/// <summary>The remote configuration's address, environment and time-out, as the settings file gives them.</summary>
public sealed class RemoteConfigOptions
{
    public string Address { get; set; } = "";

    public string EnvironmentId { get; set; } = "production";

    public double TimeoutSeconds { get; set; } = 5;
}
