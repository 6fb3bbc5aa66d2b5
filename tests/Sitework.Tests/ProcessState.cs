using Sitework.Engine.Fracture;
using Sitework.Engine.Platform;
using Sitework.Engine.Services;
using Sitework.Game.Frontend;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Storage;

namespace Sitework.Tests;

/// <summary>
/// Everything the game keeps for the whole process (the game state, the save record, the rate-us
/// and cross-promotion singletons, the ad and analytics services, the shell, the default hit rule,
/// the levels folder) put back as a fresh process has it, before and after a test that touches it.
/// </summary>
internal static class ProcessState
{
    public static void Reset()
    {
        GameManager.ResetForTests();
        SaveData.Instance = null;
        RateUs.Instance = null;
        Kesto_CrossPromotion.ResetForTests();
        AdService.Clear();
        AnalyticsService.Reset();
        AppShell.Reset();
        Fracturable.DefaultHitRule = null;
        LevelCatalog.UseShipped();
    }
}
