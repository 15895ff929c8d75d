namespace Quorvale.Game.Content.Settings;

/// <summary>The web pages the game opens. Values come from the settings file.</summary>
public sealed class GameLinks
{
    public string PrivacyPolicy { get; set; } = "";

    public string TermsOfUse { get; set; } = "";

    /// <summary>The store's address; an app's details page is this plus "/store/apps/details?id=" and the app's identifier.</summary>
    public string StoreAddress { get; set; } = "";

    public string DeveloperPage { get; set; } = "";

    /// <summary>The store's details page of the application with this identifier.</summary>
    public string StoreDetailsPage(string applicationIdentifier) =>
        StoreAddress.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(applicationIdentifier);
}
