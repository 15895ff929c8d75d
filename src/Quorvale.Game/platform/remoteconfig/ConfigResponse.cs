namespace Quorvale.Game.Platform.RemoteConfig;

/// <summary>What a completed fetch reports: where the values came from and which keys it brought.</summary>
public sealed record ConfigResponse(string Source, string EnvironmentId, IReadOnlyList<string> Keys);
