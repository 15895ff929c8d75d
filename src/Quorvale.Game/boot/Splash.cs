using System.Collections;
using System.Globalization;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Settings;
using Quorvale.Game.Language;
using Quorvale.Game.Platform.Notice;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Boot;

/// <summary>
/// The boot scene's controller: the consent panel until the player accepts (on every
/// launch until then), then the load of "Menu" with its percentage and fill bar.
/// The agree box is not stored; only Continue records consent.
/// </summary>
public sealed class Splash : Behaviour
{
    public const string MenuScene = "Menu";

    public Image? FillBar;

    public Text? progressText;

    public SceneObject? PolicyPanel;

    public SceneObject? tickObj;

    /// <summary>State of the agree box; false each time the scene loads.</summary>
    public bool isAccept;

    /// <summary>Where the policy pages are; the scene sets it from the settings file.</summary>
    public GameLinks Links = GameSettings.Default.Links;

    private bool _loading;

    protected override void OnWake()
    {
        if (!PrefManager.IsPolicyAccept)
        {
            PolicyPanel?.SetActive(true);
            return;
        }
        PolicyPanel?.SetActive(false);
        BeginLoad();
    }

    public void PrivacyPolicy() => Notice.OpenLink(Host, Links.PrivacyPolicy);

    public void TermOfUse() => Notice.OpenLink(Host, Links.TermsOfUse);

    /// <summary>Why continue does nothing yet, shown when it is pressed before the box is ticked.</summary>
    public const string TickFirst = "Tick “I have read and agree” first to continue.";

    /// <summary>Catches presses on the continue button while it cannot be pressed; hidden once the box is ticked.</summary>
    public SceneObject? continueBlocker;

    /// <summary>The continue button pressed before the box was ticked: say why nothing happens.</summary>
    public void ContinueRefused() => Notice.Show(Host, Lang.T(TickFirst));

    /// <summary>Toggles the agree box; the continue button can be pressed exactly while it is ticked.</summary>
    public void IAgree(Button continueButton)
    {
        isAccept = !isAccept;
        tickObj?.SetActive(isAccept);
        if (continueButton != null)
        {
            continueButton.Interactable = isAccept;
        }
        continueBlocker?.SetActive(!isAccept);
    }

    public void Continue()
    {
        PrefManager.IsPolicyAccept = true;
        PolicyPanel?.SetActive(false);
        BeginLoad();
    }

    // A second press of Continue while the menu loads must not queue a second load.
    private void BeginLoad()
    {
        if (_loading)
        {
            return;
        }
        _loading = true;
        StartRoutine(LoadScene(MenuScene));
    }

    /// <summary>Loads the scene with activation held, showing the progress, and lets it in half a second after it is ready.</summary>
    public IEnumerator LoadScene(string sceneName)
    {
        yield return null;
        SceneLoadOperation? operation = Scenes.LoadSceneAsync(sceneName);
        if (operation == null)
        {
            yield break; // not a scene: the engine logged it, the loading display stays
        }
        operation.AllowActivation = false;
        SetText("00%");
        while (!operation.IsDone)
        {
            SetText(FormatPercent(operation.Progress));
            if (FillBar != null)
            {
                FillBar.FillAmount = operation.Progress;
            }
            yield return null;
            if (operation.Progress >= 0.9f)
            {
                SetText("100%");
                if (FillBar != null)
                {
                    FillBar.FillAmount = 1f;
                }
                yield return Wait.Seconds(0.5f);
                operation.AllowActivation = true;
            }
        }
    }

    /// <summary>Progress 0..1 as a whole percentage of at least two digits: 0.05 reads "05%".</summary>
    public static string FormatPercent(float progress) => (progress * 100f).ToString("00", CultureInfo.InvariantCulture) + "%";

    private void SetText(string text)
    {
        if (progressText != null)
        {
            progressText.Value = text;
        }
    }
}
