/*
 * Checks that sharing on the desktop means copying the message to the clipboard, showing a notice
 * and reporting the outcome through a callback one frame later. The service must be added to the
 * host, since the host's step delivers the callback.
 */
using Quorvale.Engine.Hosting;
using Quorvale.Game.Platform.Share;

namespace Quorvale.Game.Tests.Platform;

public sealed class DesktopShareServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Refuses each write, standing for a clipboard that cannot be reached.
    /// </summary>
    private sealed class BrokenClipboard : IClipboard
    {
        public bool TrySetText(string text) => false;

        public string GetText() => "";
    }

    [Fact]
    public void Sharing_copies_the_whole_message_shows_a_notice_and_reports_on_the_next_frame()
    {
        var clipboard = new MemoryClipboard();
        var share = new DesktopShareService(clipboard);
        _host.AddSystem(share);
        var notices = new List<string>();
        share.NoticeShown += notices.Add;
        var results = new List<ShareResult>();

        share.Share(new ShareRequest("Quorvale", "Join me!\n", "https://store.example/app?id=x"), results.Add);

        // Subject, text and link are joined by line breaks; the text's own trailing break is not
        // doubled.
        Assert.Equal("Quorvale\nJoin me!\nhttps://store.example/app?id=x", clipboard.GetText());
        Assert.Equal(new[] { DesktopShareService.CopiedNotice }, notices);
        // The notice comes inside the call, the result only with the next step.
        Assert.Empty(results);
        _host.Step();
        Assert.Equal(new ShareResult(ShareResultKind.Shared, "Clipboard"), Assert.Single(results));
    }

    [Fact]
    public void An_unreachable_clipboard_reports_not_shared()
    {
        var share = new DesktopShareService(new BrokenClipboard());
        _host.AddSystem(share);
        var results = new List<ShareResult>();
        share.Share(new ShareRequest("s", "t", "u"), results.Add);
        _host.Step();
        Assert.Equal(ShareResultKind.NotShared, Assert.Single(results).Kind);
    }
}
