using Sitework.Engine.Diagnostics;
using Sitework.Engine.Services;
using Sitework.Engine.Storage;

namespace Sitework.Game.Services;

/// <summary>
/// The player's answer on data use: whether analytics events are collected and ads may be
/// personalised. The answer is kept in the preference store; the consent dialog sets it first, the
/// main menu lets the player change it. Without an answer nothing is collected.
/// </summary>
public static class DataConsent
{
    /// <summary>Preference key: 1 the player agreed, 0 the player refused.</summary>
    public const string Key = "DataConsent";

    /// <summary>The consent dialog's own key; 1 once the player agreed there.</summary>
    public const string AcceptedKey = "IsFirsttime";

    /// <summary>
    /// The stored answer. A player who agreed in the consent dialog before the answer had a key of
    /// its own keeps that yes.
    /// </summary>
    public static bool Given => IntPrefs.Get(Key, IntPrefs.Get(AcceptedKey, 0) != 0 ? 1 : 0) == 1;

    /// <summary>Stores the answer and applies it at once to the running services.</summary>
    public static void Record(bool given)
    {
        IntPrefs.Set(Key, given ? 1 : 0);
        Log.Info("Data use " + (given ? "allowed" : "refused") + " by the player");
        AnalyticsService.Instance.SetCollectionEnabled(given);
        AdService.Instance?.SetUserConsent(given);
    }
}
