using Sitework.Engine.Platform;

namespace Sitework.Game.Services;

/// <summary>
/// The web addresses the game opens, in one place: the store's details page of a game, the maker's
/// developer page and the consent dialog's policy pages. Placeholders until the game is published.
/// </summary>
public static class StoreAddresses
{
    /// <summary>A game's details page is this address followed by "?id=" and the game's identifier.</summary>
    public static string DetailsPageBase { get; set; } = "https://store.example.com/details";

    /// <summary>The maker's page listing all of its games, in English.</summary>
    public static string DeveloperPage { get; set; } = "https://store.example.com/developer?id=Sitework+Games&lang=en";

    public static string PrivacyPolicy { get; set; } = "https://sitework.example.com/privacy";

    public static string TermsAndConditions { get; set; } = "https://sitework.example.com/terms";

    /// <summary>The store's details page of the game with this identifier.</summary>
    public static string DetailsPage(string identifier) => DetailsPageBase + "?id=" + Uri.EscapeDataString(identifier);

    /// <summary>This game's own details page.</summary>
    public static string OwnDetailsPage() => DetailsPage(AppShell.Identifier);
}
