using Sitework.Engine.Fracture;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.World;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// Beside the objective, while a building that counts claw hits stands in the level: how many hits
/// have counted towards the next break ("hits 2 of 3"), so the player sees every hard ram land.
/// </summary>
public sealed class HitCounter : Component
{
    public Label? Label { get; set; }

    private readonly List<Fracturable> buildings = [];
    private bool gathered;

    // The count the label shows: its text is made again only when the count changes, not every frame.
    private int shownHits = int.MinValue;

    public static string TextFor(int hits) => Texts.Format("hud.hits", Math.Clamp(hits, 0, ClawHitRule.HitsBeforeBreak), ClawHitRule.HitsPerBreak);

    protected override void OnAfterFrame()
    {
        if (Label is null)
        {
            return;
        }

        if (!gathered)
        {
            gathered = true;
            buildings.AddRange(Scene.FindComponents<Fracturable>(includeInactive: true).Where(b => b.HitRule == ClawHitRule.Instance));
        }

        bool shown = GameManager.Instance.GameStatus is null && buildings.Exists(b => b.Owner.ActiveInHierarchy && b.AttachedCount > 0);
        Label.Owner.Active = shown;
        if (shown && GameManager.Instance.Hitcount != shownHits)
        {
            shownHits = GameManager.Instance.Hitcount;
            Label.Text = TextFor(shownHits);
        }
    }
}
