namespace Quorvale.Game.Platform.Share;

/// <summary>The system clipboard, or a stand-in for it.</summary>
public interface IClipboard
{
    /// <summary>Puts text on the clipboard; false when the clipboard could not be reached.</summary>
    bool TrySetText(string text);

    string GetText();
}
