using System.Collections;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Boot;
using Quorvale.Game.Content.Audio;
using Quorvale.Game.Content.Settings;
using Quorvale.Game.Frontend;
using Quorvale.Game.Language;
using Quorvale.Game.Platform.Notice;
using Quorvale.Game.Platform.Share;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Monetization;

/// <summary>
/// The menu's more-options panel: a free-gift tab of one-time cash gifts (paid 6 s
/// after the player opens the gift's link or the share sheet, once per installation,
/// whatever the player then did), a rate tab, this game's store page, the developer's
/// page and the share flow. A gift's state lives only in the profile, one key per gift.
/// </summary>
public sealed class MoreOption : Behaviour
{
    public const int GiftReward = 8000;
    public const float GiftDelaySeconds = 6f;
    public const string ShareSubject = "Quorvale";
    public const string ShareText = "Hey, I'm playing Quorvale now and it's really fun! Join the game with me.\nDownload now:\n";
    public static readonly Colour PaidGrey = new(0.5f, 0.5f, 0.5f, 1f);

    public MenuManager? menuManager;
    public SceneObject? FreeGiftPanel;
    public SceneObject? RatePaenl;
    public Image? FreeGiftImg;
    public Image? RateImg;
    public Text? FreeGiftText;
    public Text? RateText;

    /// <summary>Background of the selected tab.</summary>
    public Colour color = new(0.96f, 0.66f, 0.12f);

    public UiSprite? tickIco;
    public FreeGift[] freeGift = Array.Empty<FreeGift>();

    /// <summary>False while the panel initialises; silences button feedback.</summary>
    public bool isloaded;

    /// <summary>Where the store and developer pages are; the scene sets it from the settings file.</summary>
    public GameLinks Links = GameSettings.Default.Links;

    protected override void OnStart()
    {
        isloaded = false;
        SwitchPanel(false);
        foreach (FreeGift gift in freeGift)
        {
            if (IsPaid(gift))
            {
                ShowPaid(gift);
            }
        }
        isloaded = true;
    }

    public void SwitchPanel(bool isFreeGift)
    {
        FreeGiftPanel?.SetActive(isFreeGift);
        RatePaenl?.SetActive(!isFreeGift);
        SetColour(FreeGiftImg, isFreeGift ? color : Colour.White);
        SetColour(FreeGiftText, isFreeGift ? Colour.White : Colour.Black);
        SetColour(RateImg, isFreeGift ? Colour.White : color);
        SetColour(RateText, isFreeGift ? Colour.Black : Colour.White);
        Click();
    }

    public void FreeReward(int id)
    {
        if (!ValidGift(id))
        {
            return;
        }
        Notice.OpenLink(Host, freeGift[id].link);
        StartRoutine(PayGift(id));
        Click();
    }

    public void RateGame()
    {
        Notice.OpenLink(Host, StorePage);
        Click();
    }

    public void MoreGame()
    {
        Notice.OpenLink(Host, Links.DeveloperPage);
        Click();
    }

    public void ShareGame(int id)
    {
        StartRoutine(Share());
        if (ValidGift(id))
        {
            StartRoutine(PayGift(id));
        }
    }

    public void Click()
    {
        if (!isloaded)
        {
            return;
        }
        AudioManager.Instance?.AudioOneShot(GameClips.ButtonClick);
        if (PrefManager.SettingVibration == 1)
        {
            menuManager?.NVM?.LightImpact();
        }
    }

    /// <summary>The notice when a gift's cash arrives; {0} is the amount.</summary>
    public const string GiftPaidNotice = "Gift received: +${0} cash.";

    private string StorePage => Links.StoreDetailsPage(Host.App.Identifier);

    /// <summary>Pays a gift after the delay unless it was paid already; dies with the panel if the menu is left first.</summary>
    private IEnumerator PayGift(int id)
    {
        yield return Wait.Seconds(GiftDelaySeconds);
        FreeGift gift = freeGift[id];
        if (IsPaid(gift))
        {
            yield break;
        }
        Store.SetInt(gift.GiftName, 1);
        PrefManager.AddLocalMoney(GiftReward);
        ShowPaid(gift);
        menuManager?.UpdateDisplayCash();
        AudioManager.Instance?.AudioOneShot(GameClips.CollectMoney);
        // The cash arrives seconds after the tap, maybe on another screen: say so.
        Notice.Show(Host, Lang.T(GiftPaidNotice).Replace("{0}", GiftReward.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    private IEnumerator Share()
    {
        yield return Wait.EndOfFrame;
        var request = new ShareRequest(ShareSubject, ShareText, StorePage);
        IShareService? share = Host.GetSystem<IShareService>();
        if (share == null)
        {
            Log.Warning("Share: no share service in this host.");
            yield break;
        }
        share.Share(request, result => Log.Info("Share result: " + result.Kind + ", selected app: " + result.AppName));
    }

    private bool IsPaid(FreeGift gift) => !string.IsNullOrEmpty(gift.GiftName) && Store.HasKey(gift.GiftName);

    private bool ValidGift(int id) => id >= 0 && id < freeGift.Length && !string.IsNullOrEmpty(freeGift[id].GiftName);

    private void ShowPaid(FreeGift gift)
    {
        if (gift.icon != null)
        {
            gift.icon.Sprite = tickIco;
            gift.icon.Colour = PaidGrey;
        }
        if (gift.rewardText != null)
        {
            gift.rewardText.Colour = PaidGrey;
        }
    }

    private static void SetColour(Graphic? graphic, Colour colour)
    {
        if (graphic != null)
        {
            graphic.Colour = colour;
        }
    }
}
