using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Game.Platform.Share;

/// <summary>
/// The desktop's share sheet: there is no sheet of apps to hand a message to, so the
/// subject, text and link go on the clipboard as one message and a notice says so.
/// The result is reported at the top of the next frame, on the main thread: "Shared"
/// by "Clipboard" when the copy worked, "NotShared" otherwise.
/// </summary>
public sealed class DesktopShareService : IShareService, IHostSystem
{
    public const string ClipboardAppName = "Clipboard";
    public const string CopiedNotice = "Invitation copied to the clipboard: paste it to your friends.";
    public const string FailedNotice = "The clipboard could not be reached; nothing was copied.";

    private readonly List<(Action<ShareResult> Handler, ShareResult Result)> _results = new();

    public DesktopShareService(IClipboard clipboard)
    {
        Clipboard = clipboard ?? throw new ArgumentNullException(nameof(clipboard));
    }

    public IClipboard Clipboard { get; }

    /// <summary>Raised with the notice text to show the player.</summary>
    public event Action<string>? NoticeShown;

    /// <summary>The message as it goes on the clipboard.</summary>
    public static string Compose(ShareRequest request) =>
        string.IsNullOrEmpty(request.Subject) ? request.Text + request.Url : $"{request.Subject}\n{request.Text}{request.Url}";

    public void Share(ShareRequest request, Action<ShareResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onResult);
        bool copied = Clipboard.TrySetText(Compose(request));
        NoticeShown?.Invoke(copied ? CopiedNotice : FailedNotice);
        if (!copied)
        {
            Log.Warning("Share: the clipboard could not be reached.");
        }
        _results.Add((onResult, copied ? new ShareResult(ShareResultKind.Shared, ClipboardAppName) : new ShareResult(ShareResultKind.NotShared, "")));
    }

    void IHostSystem.BeginFrame(Host host)
    {
        if (_results.Count == 0)
        {
            return;
        }
        var due = _results.ToArray();
        _results.Clear();
        foreach ((Action<ShareResult> handler, ShareResult result) in due)
        {
            handler(result);
        }
    }
}
