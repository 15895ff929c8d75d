using Raylib_cs;

namespace Quorvale.Engine.Hosting;

/// <summary>
/// The desktop's clipboard, reached through the game window. Without an open window
/// the clipboard cannot be reached (the call would crash), so it reports failure.
/// </summary>
internal sealed class RaylibClipboard : IClipboard
{
    public bool TrySetText(string text)
    {
        if (!Raylib.IsWindowReady())
        {
            return false;
        }
        Raylib.SetClipboardText(text ?? "");
        return true;
    }

    public string GetText() => Raylib.IsWindowReady() ? Raylib.GetClipboardText_() ?? "" : "";
}
