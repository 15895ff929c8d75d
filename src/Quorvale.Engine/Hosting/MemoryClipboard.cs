namespace Quorvale.Engine.Hosting;

/// <summary>A clipboard of our own, for hosts without a window (and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public bool TrySetText(string text)
    {
        _text = text ?? "";
        return true;
    }

    public string GetText() => _text;
}
