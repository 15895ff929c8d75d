namespace Quorvale.Engine.Storage;

/// <summary>
/// The profile is held by another running copy of the game. Two copies writing
/// one profile would each overwrite the other's progress with their own stale
/// copy, so the second one is refused write access instead.
/// </summary>
public sealed class ProfileInUseException : IOException
{
    public ProfileInUseException(string path, Exception inner)
        : base("it is in use by another Quorvale running on this computer", inner)
    {
        Path = path;
    }

    public string Path { get; }
}
