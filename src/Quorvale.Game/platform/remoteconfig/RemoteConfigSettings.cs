namespace Quorvale.Game.Platform.RemoteConfig;

/// <summary>
/// Where the remote configuration comes from. <see cref="Address"/> is an http or https
/// address, a file:// address or a file path (relative paths are taken from
/// <see cref="BaseDirectory"/>); "{environment}" in it is replaced by the environment id.
/// </summary>
public sealed class RemoteConfigSettings
{
    public string Address { get; set; } = "";

    public double TimeoutSeconds { get; set; } = 5;

    public string BaseDirectory { get; set; } = AppContext.BaseDirectory;

    /// <summary>Replies above this size are refused rather than read into memory.</summary>
    public int MaxReplyBytes { get; set; } = 256 * 1024;
}
