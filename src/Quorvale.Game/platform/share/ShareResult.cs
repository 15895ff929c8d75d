namespace Quorvale.Game.Platform.Share;

/// <summary>How a share ended and which app took it (empty when none did).</summary>
public sealed record ShareResult(ShareResultKind Kind, string AppName);
