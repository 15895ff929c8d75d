namespace Quorvale.Engine.Storage;

/// <summary>
/// The three kinds a profile value can have. The numbers are written into the
/// profile file, so they never change.
/// </summary>
public enum ProfileValueKind
{
    Int = 1,
    Float = 2,
    Text = 3,
}
