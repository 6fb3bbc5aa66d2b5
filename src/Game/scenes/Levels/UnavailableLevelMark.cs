using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Play;

namespace Sitework.Game.Scenes.Levels;

/// <summary>
/// On a level button of the level selection: while the chosen mode's level there has a level file
/// that could not be used, the button cannot be pressed and a short line under it says why.
/// </summary>
public sealed class UnavailableLevelMark : Component
{
    public Button? Button { get; set; }

    /// <summary>The button's level within the mode.</summary>
    public int LevelInMode { get; set; }

    public Label? Reason { get; set; }

    protected override void OnAfterFrame()
    {
        if (Button is null || Reason is null)
        {
            return;
        }

        var entry = LevelCatalog.Current.Entry(LevelId.Campaign(GameManager.Instance.Mode, LevelInMode));
        bool unavailable = entry is { Available: false };
        if (unavailable)
        {
            Button.Interactable = false;
            Reason.Text = entry!.Error?.ShortReason ?? Texts.Get("levels.unavailable");
        }

        Reason.Owner.Active = unavailable;
    }
}
