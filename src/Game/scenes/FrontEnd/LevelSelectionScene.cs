using System.Globalization;
using Sitework.Engine.Audio;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Audio;
using Sitework.Game.Frontend;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Storage;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>
/// Mode and level selection over the building site: three mode cards, then a grid of ten numbered
/// level buttons whose padlocks follow the mode's saved progress (a locked tile still shows its
/// number, dimmed), and the loading screen.
/// </summary>
internal static class LevelSelectionScene
{
    /// <summary>The tiles of a mode: as many as the save keeps a counter for.</summary>
    public const int LevelsPerMode = Play.LevelId.LevelsPerMode;

    /// <summary>The mode cards, left to right in the order their levels are numbered (1-10, 11-20, 21-30).</summary>
    private static readonly ModeCard[] Modes =
    [
        new(Play.PlayMode.Construction, "levels.mode.construction", "levels.mode.construction.text", Palette.MachineYellow),
        new(Play.PlayMode.Road, "levels.mode.road", "levels.mode.road.text", Palette.MachineOrange),
        new(Play.PlayMode.Destruction, "levels.mode.destruction", "levels.mode.destruction.text", Palette.MachineRed),
    ];

    public static void Build(Scene scene)
    {
        YardBackdrop.Build(scene, startDegrees: 40f, radius: 50f, height: 20f);
        BackgroundMusic.Add(scene);
        var canvas = UiKit.Canvas(scene, "SelectionCanvas");
        canvas.Add<KeyboardFocus>();
        var holder = scene.Create("LevelSelection");
        var click = holder.Add<AudioSource>(a => a.Clip = SharedPanels.Click);
        var (loading, bar) = SharedPanels.LoadingScreen(scene, Texts.Get("levels.tip"));
        var selection = holder.Add<Kesto_LevelSelection>(s =>
        {
            s.PreviousScene = Play.Scenes.MainMenu;
            s.NextScene = Play.Scenes.PlayerSelection;
            s.Locked = true;
            s.PlayableLevels = LevelsPerMode;
            s.LoadingScreen = loading;
            s.FillBar = bar;
            s.ButtonClick = click;
            s.SequenceID = 2;
            s.LoadingSequence = false;
            s.LoadingSequenceID = 3;
        });

        var top = UiKit.Panel(canvas, "TopBar", UiPlace.Top(84), UiPalette.Panel.WithAlpha(0.92f), 0).Owner;
        UiKit.Panel(top, "Stripe", UiPlace.Bottom(4), UiPalette.Accent, 0).CatchesPointer = false;
        // The keys start on the level tiles; Back stays a press of Esc or a step up away.
        KeyboardFocus.MakeSideControl(UiKit.Button(top, "Back", UiPlace.At(0, 0.5f, 24, 0, 150, 56), Texts.Get("common.back"), ButtonStyle.Secondary, 24, selection.StepBack));
        var title = UiKit.Heading(top, "Title", UiPlace.Center(760, 60), Texts.Get("levels.choose_mode"), 40);

        var modePanel = UiKit.Group(canvas, "Mode_Panel", UiPlace.Inset(0, 84, 0, 0));
        var levelPanel = UiKit.Group(canvas, "level_selectin_Panel", UiPlace.Inset(0, 84, 0, 0));
        // Live while the controller starts, so it finds the level buttons, and hidden right after it.
        levelPanel.Add<HideWhenSceneStarts>();
        selection.Mode_Panel = modePanel;
        selection.level_selectin_Panel = levelPanel;

        var levelTitle = UiKit.Heading(levelPanel, "ModeName", UiPlace.At(0.5f, 0, 0, 36, 800, 56), "", 40, UiPalette.Accent);
        for (int i = 0; i < Modes.Length; i++)
        {
            var mode = Modes[i];
            var card = ModeButton(modePanel, mode, -370 + (i * 370));
            card.AddClickListener(() => selection.select_mode((int)mode.Value));
        }

        // The headings follow whichever panel shows, however it came to show (a mode card, Back, the way back from the vehicle stand).
        selection.PanelShown += shownMode =>
        {
            title.Text = Texts.Get(shownMode is null ? "levels.choose_mode" : "levels.choose_level");
            levelTitle.Text = Modes.FirstOrDefault(m => (int)m.Value == shownMode).Title is { } key ? Texts.Get(key) : "";
        };

        // The levels players add have a screen of their own, beside the campaign's modes.
        UiKit.Button(modePanel, "CustomLevels", UiPlace.At(0.5f, 1, -175, -22, 320, 56), Texts.Get("levels.custom"), ButtonStyle.Secondary, 24,
            () => selection.Host.Scenes.Load(CustomLevelsScene.Name));
        // The game's own earthworks levels: a section of their own, apart from the campaign's three modes.
        UiKit.Button(modePanel, "Earthworks", UiPlace.At(0.5f, 1, 175, -22, 320, 56), Content.EarthworksTexts.ModeButton, ButtonStyle.Secondary, 24,
            () => selection.Host.Scenes.Load(CustomLevelsScene.EarthworksName));

        var levels = UiKit.Group(levelPanel, "LevelsPanel", UiPlace.Center(5 * 176, 2 * 160, 0, 20));
        selection.LevelsPanel = levels;
        var lockSprite = SharedPanels.UiSprite("Lock");
        for (int n = 1; n <= LevelsPerMode; n++)
        {
            int column = (n - 1) % 5;
            int row = (n - 1) / 5;
            var place = UiPlace.At(0, 0, 13 + (column * 176), 15 + (row * 160), 150, 130);
            var button = UiKit.Button(levels, n.ToString(CultureInfo.InvariantCulture), place, n.ToString(CultureInfo.InvariantCulture), ButtonStyle.Primary, 52);
            UiKit.LockedLook(button);
            // A locked tile keeps its number, dimmed, with a small padlock under it.
            var padlock = UiKit.Icon(button.Owner, "Lock", UiPlace.At(0.5f, 1, 0, -12, 26, 26), lockSprite, UiPalette.TextMuted);
            var reason = UiKit.Text(button.Owner, "Unavailable", UiPlace.At(0.5f, 1, 0, -10, 146, 26), "", 16, UiPalette.TextMuted);
            int inMode = n;
            button.Owner.Add<Levels.UnavailableLevelMark>(m =>
            {
                m.Button = button;
                m.LevelInMode = inMode;
                m.Reason = reason;
            });
            // Dark on the tile's yellow face, as the tile's number is.
            var marks = UiKit.Text(button.Owner, "Marks", UiPlace.At(0, 0, 10, 6, 110, 26), "", 18, UiPalette.TextOnAccent, TextAlign.Left, bold: true);
            button.Owner.Add<Sitework.Game.Frontend.LevelTileMarks>(m =>
            {
                m.Marks = marks;
                m.Tile = button;
                m.LevelInMode = inMode;
            });
            button.Owner.Add<ShowWhileLocked>(s =>
            {
                s.Button = button;
                s.Target = padlock.Owner;
                s.GivesWayTo = reason.Owner;
            });
        }

        UiKit.Button(levelPanel, "Modes", UiPlace.At(0.5f, 1, 0, -40, 260, 60), Texts.Get("levels.other_modes"), ButtonStyle.Secondary, 24, selection.ShowModes);
    }

    private static Button ModeButton(SceneObject panel, ModeCard mode, float offsetX)
    {
        var card = UiKit.Button(panel, "Mode" + (int)mode.Value, UiPlace.Center(330, 430, offsetX, 0), Texts.Get(mode.Title), ButtonStyle.Tile, 32);
        if (UiKit.CaptionOf(card) is { } caption)
        {
            UiPlace.At(0.5f, 0, 0, 236, 310, 44).ApplyTo(caption);
        }

        var emblem = UiKit.Panel(card.Owner, "Emblem", UiPlace.At(0.5f, 0, 0, 20, 290, 200), mode.Color, 14);
        emblem.CatchesPointer = false;
        Pictogram(emblem.Owner, mode.Value);
        // A showroom sheen over the emblem's top and a lamp strip on the card's top edge.
        var sheen = UiKit.Panel(emblem.Owner, "Sheen", UiPlace.At(0.5f, 0, 0, 0, 290, 86), Rgba.White.WithAlpha(0.13f), 14);
        sheen.CatchesPointer = false;
        var lamp = UiKit.Panel(card.Owner, "Lamp", UiPlace.At(0.5f, 0, 0, 6, 220, 6), mode.Color, 3);
        lamp.CatchesPointer = false;
        UiKit.Text(card.Owner, "Description", UiPlace.At(0.5f, 0, 0, 286, 290, 84), Texts.Get(mode.Description), 20, UiPalette.TextMuted);
        var progress = UiKit.Text(card.Owner, "Progress", UiPlace.At(0.5f, 1, 0, -18, 290, 34), "", 22, UiPalette.Accent, bold: true);
        card.Owner.Add<ModeProgressLabel>(p =>
        {
            p.Mode = mode.Value;
            p.Target = progress;
        });
        return card;
    }

    /// <summary>A simple picture of the mode drawn with panels: a crane, a road, a broken wall.</summary>
    private static void Pictogram(SceneObject emblem, Play.PlayMode mode)
    {
        var ink = UiPalette.Night;
        void Block(string name, float x, float y, float w, float h) =>
            UiKit.Panel(emblem, name, UiPlace.At(0, 0, x, y, w, h), ink, 3).CatchesPointer = false;

        switch (mode)
        {
            case Play.PlayMode.Construction:
                Block("Mast", 70, 30, 18, 150);
                Block("Jib", 40, 34, 200, 14);
                Block("Cable", 200, 48, 4, 70);
                Block("Load", 180, 118, 44, 26);
                Block("Base", 50, 172, 60, 12);
                break;
            case Play.PlayMode.Road:
                Block("Road", 30, 120, 230, 56);
                for (int i = 0; i < 5; i++)
                {
                    UiKit.Panel(emblem, "Dash" + i, UiPlace.At(0, 0, 40 + (i * 46), 144, 26, 8), UiPalette.Text, 2).CatchesPointer = false;
                }

                Block("Roller", 60, 70, 80, 44);
                Block("Drum", 40, 96, 40, 24);
                break;
            default:
                for (int row = 0; row < 4; row++)
                {
                    for (int col = 0; col < 4 - (row % 2); col++)
                    {
                        if (row == 0 && col > 1)
                        {
                            continue;
                        }

                        Block($"Brick{row}{col}", 110 + (col * 42) + (row % 2 * 21), 150 - (row * 30), 38, 26);
                    }
                }

                Block("Ball", 40, 40, 48, 48);
                Block("Chain", 62, 10, 4, 32);
                break;
        }
    }

    /// <summary>A mode card: its title and description are keys of the string table.</summary>
    private readonly record struct ModeCard(Play.PlayMode Value, string Title, string Description, Rgba Color);
}

/// <summary>Shows how far the player has got in one play mode, from the saved counter.</summary>
public sealed class ModeProgressLabel : Component
{
    public Play.PlayMode Mode { get; set; }

    public Label? Target { get; set; }

    /// <summary>
    /// Starts at a value no ordinary counter has, so the first reading differs and the text gets
    /// written.
    /// </summary>
    private int shownCounter = int.MinValue;

    protected override void OnAfterFrame()
    {
        if (Target is null || SaveData.Instance is not { } save)
        {
            return;
        }

        int counter = Mode switch
        {
            Play.PlayMode.Construction => save.Level,
            Play.PlayMode.Destruction => save.Level_Destruction,
            _ => save.Level_Road,
        };

        // The text is made again only when the counter changes, not every frame.
        if (counter == shownCounter)
        {
            return;
        }

        shownCounter = counter;
        Target.Text = counter > LevelSelectionScene.LevelsPerMode
            ? Texts.Get("levels.all_cleared")
            : Texts.Format("levels.open", Math.Max(1, counter), LevelSelectionScene.LevelsPerMode);
    }
}
