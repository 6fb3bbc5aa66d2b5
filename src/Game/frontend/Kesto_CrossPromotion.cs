using Sitework.Engine.Diagnostics;
using Sitework.Engine.Platform;
using Sitework.Engine.Resources;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Services;

namespace Sitework.Game.Frontend;

/// <summary>
/// A small panel showing the maker's other games one at a time, rotating every few seconds; a tap
/// opens the shown game's store page. The game list is read once per process, from the developer
/// file of the first promotion that starts, and shared by every promotion after it.
/// </summary>
public class Kesto_CrossPromotion : Component
{
    public const string DeveloperFolder = "CrossPromotion/Developers/";
    public const string IconFolder = "CrossPromotion/Icons/";

    public bool EnabePromotion;
    public Developers Developr;
    public Promo PromoType;
    public float RepeatRate = 5f;
    public SceneObject? PromotionPanel;
    public SceneObject? BannerPanel;
    public SceneObject? FramePanel;
    public Picture? Icon_banner;
    public Picture? Icon_frame;
    public Label? Name_banner;
    public string? DeveloperFile;
    public static bool Initialized;
    public static List<Games> PromoGames = [];
    public string promoLink = "";
    public string promoName = "";
    public int index;

    /// <summary>Forgets the shared list, as a new process would; for tests.</summary>
    internal static void ResetForTests()
    {
        Initialized = false;
        PromoGames = [];
    }

    protected override void OnStart()
    {
        if (!Initialized)
        {
            GetGames();
        }

        // With nothing to promote, an empty panel would only take up room.
        if (!EnabePromotion || PromoGames.Count == 0)
        {
            Show(PromotionPanel, false);
            return;
        }

        float period = RepeatRate;
        if (!(period > 0f))
        {
            Log.Warning($"RepeatRate of Kesto_CrossPromotion on '{Name}' is {RepeatRate}; 5 seconds are used until it is set above 0 in the inspector !");
            period = 5f;
        }

        CallRepeating(nameof(RepeatPromo), 1f, period);
        Show(PromotionPanel, true);
        Show(FramePanel, PromoType == Promo.Frame);
        Show(BannerPanel, PromoType == Promo.Banner);
    }

    /// <summary>One rotation step: show the next game of the shared list, round robin in file order.</summary>
    public void RepeatPromo()
    {
        if (PromoGames.Count == 0)
        {
            return;
        }

        if (index < 0 || index >= PromoGames.Count)
        {
            index = 0;
        }

        var game = PromoGames[index];
        if (PromoType == Promo.Banner)
        {
            if (Icon_banner is not null)
            {
                Icon_banner.Sprite = game.Icon;
            }

            if (Name_banner is not null)
            {
                Name_banner.Text = game.Name;
            }
        }
        else if (Icon_frame is not null)
        {
            Icon_frame.Sprite = game.Icon;
        }

        promoName = game.Name;
        promoLink = StoreAddresses.DetailsPage(game.BundleID);
        index = (index + 1) % PromoGames.Count;
    }

    /// <summary>The panel's button: the shown game's store page; nothing before the first rotation.</summary>
    public void OpenPromoGame()
    {
        if (promoLink.Length > 0)
        {
            AppShell.OpenAddress(promoLink);
        }
    }

    private void GetGames()
    {
        // Set first: a missing or damaged file is reported once, not by every scene after.
        Initialized = true;
        var path = DeveloperFolder + Developr;
        DeveloperFile = Resources.LoadText(path, DeveloperFileReader.MaxFileBytes);
        if (DeveloperFile is null)
        {
            // A file that is there but cannot be read (not UTF-8, too large) has been reported with its reason.
            if (!Resources.HasText(path))
            {
                Log.Error($"The developer file \"{path}\" does not exist !");
            }

            return;
        }

        foreach (var entry in DeveloperFileReader.Read(DeveloperFile, path))
        {
            var iconPath = IconFolder + Developr + "/" + entry.BundleId;
            var icon = Resources.LoadSprite(iconPath);
            if (icon is null)
            {
                Log.Warning($"The icon \"{iconPath}\" does not exist !");
            }

            PromoGames.Add(new Games(entry.Name, icon, entry.BundleId, entry.AppId));
        }
    }

    private static void Show(SceneObject? obj, bool shown)
    {
        if (obj is not null)
        {
            obj.Active = shown;
        }
    }
}
