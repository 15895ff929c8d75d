namespace Quorvale.Game.Platform.Share;

/// <summary>How a share ended. The names are logged as they stand.</summary>
public enum ShareResultKind
{
    Unknown,
    Shared,
    NotShared,
}
