namespace Quorvale.Game.Platform.Share;

/// <summary>The share sheet. The result arrives on the main thread, after the call returns.</summary>
public interface IShareService
{
    void Share(ShareRequest request, Action<ShareResult> onResult);
}
