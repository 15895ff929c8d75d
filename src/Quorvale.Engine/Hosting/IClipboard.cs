namespace Quorvale.Engine.Hosting;

/// <summary>The system clipboard, or a stand-in for it; a host hands out its own (<see cref="Host.Clipboard"/>).</summary>
public interface IClipboard
{
    /// <summary>Puts text on the clipboard; false when the clipboard could not be reached.</summary>
    bool TrySetText(string text);

    string GetText();
}
