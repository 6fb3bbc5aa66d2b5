using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Settings;

namespace Sitework.Game.Scenes.Settings;

/// <summary>
/// The key name on an on-screen control's chip or badge, kept to the bindings: after the throttle
/// moves to I, the gas pedal's chip says I. The chip widens for longer names ("Space", "Num 1").
/// </summary>
public sealed class BoundKeyText : Component
{
    private int shownRevision = -1;

    public Label? Label { get; set; }

    public GameAction Action { get; set; }

    /// <summary>The chip behind the text and its width for a one-letter name.</summary>
    public Widget? Chip { get; set; }

    public float NarrowWidth { get; set; }

    /// <summary>Both keys of the action ("W / Up"), for help cards; otherwise only its first.</summary>
    public bool BothKeys { get; set; }

    /// <summary>Several actions on one help row: a pair as "Q / E" (with their second keys if both have one), more as "1  2  3".</summary>
    public GameAction[] Together { get; set; } = [];

    /// <summary>A help card's key chip: one action shows both its keys, several show the first key of each.</summary>
    public static void FollowRow(Label chip, GameAction[] actions)
    {
        if (actions.Length == 0)
        {
            return;
        }

        chip.Owner.Add<BoundKeyText>(b =>
        {
            b.Label = chip;
            b.Action = actions[0];
            b.BothKeys = actions.Length == 1;
            b.Together = actions.Length > 1 ? actions : [];
        });
    }

    /// <summary>Makes the label under a chip follow the key bound to the action that a game key stands for; nothing for keys no action has.</summary>
    public static void Follow(Label? label, Key gameKey)
    {
        if (label is null || GameActions.ActionOf(gameKey) is not { } action)
        {
            return;
        }

        var chip = label.Owner.Parent?.Get<Picture>();
        label.Owner.Add<BoundKeyText>(b =>
        {
            b.Label = label;
            b.Action = action;
            b.Chip = chip;
            b.NarrowWidth = chip?.Size.X ?? 0f;
        });
    }

    /// <summary>The same for a badge made by <see cref="Ui.UiKit.KeyBadge"/> on a control.</summary>
    public static void FollowBadge(SceneObject control, string shownKey, Key gameKey) =>
        Follow(control.FindDescendant("Key " + shownKey)?.FindDescendant("Key")?.Get<Label>(), gameKey);

    // A hidden card misses the frames in which the bindings changed; it catches up as it shows.
    protected override void OnEnabled() => OnFrame();

    protected override void OnFrame()
    {
        if (shownRevision == SettingsStore.Revision || Label is null)
        {
            return;
        }

        shownRevision = SettingsStore.Revision;
        var controls = SettingsStore.Current.Controls;
        string text = Together.Length switch
        {
            2 => controls.PairText(Together[0], Together[1]),
            > 2 => string.Join("  ", Together.Select(controls.FirstKeyText)),
            _ => BothKeys ? controls.KeysText(Action) : controls.FirstKeyText(Action),
        };
        Label.Text = text;
        if (Chip is not null && NarrowWidth > 0)
        {
            Chip.Size = Chip.Size with { X = MathF.Max(NarrowWidth, 14f + (text.Length * Label.FontSize * 0.62f)) };
        }
    }
}
