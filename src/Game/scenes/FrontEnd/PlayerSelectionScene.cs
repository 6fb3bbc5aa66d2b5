/*
 * Builds the vehicle selection around one Kesto_PlayerSelection component, which holds the vehicle
 * list and the current choice. Build makes the stand and its models first, then the component,
 * then the panels whose buttons call it. One Selection_Elements object is given to the component
 * while nearly empty, and the panel methods fill in its bars, buttons and dialog afterwards, so
 * both sides must share the same instance. VehicleCaption and PurchaseSummary then read the
 * selection after each frame and rewrite their labels, so stepping through the list needs no call
 * to them.
 */
using System.Globalization;
using System.Numerics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Audio;
using Sitework.Game.Frontend;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>
/// Vehicle selection: the machine turning on a lit stand, its name and stat bars on a card, arrows
/// to step through the list, play or buy, the purchase dialog, the coin store and the video offer.
/// </summary>
internal static class PlayerSelectionScene
{
    /// <summary>
    /// Distinct from the 4 and 5 that Build gives the selection as SequenceID and
    /// LoadingSequenceID; keep the three different.
    /// </summary>
    public const int OfferWallSequence = 6;

    /// <summary>Height of the turntable's top, where the vehicles stand.</summary>
    private const float StandTop = 0.45f;

    /// <summary>
    /// The order matters: models need the stand, the selection needs the players and ui, and the
    /// top bar and purchase dialog capture the store and earn panels.
    /// </summary>
    public static void Build(Scene scene)
    {
        var stand = Stage(scene);
        BackgroundMusic.Add(scene);
        var players = StandVehicles.Attributes();
        // Model i belongs to entry i, and the same array goes to the selection as Players, so
        // reordering it after this loop would not be matched by the index passed to Model.
        for (int i = 0; i < players.Length; i++)
        {
            players[i].PlayerObject = StandVehicles.Model(stand, i, players[i].Name, StandTop);
        }

        var canvas = UiKit.Canvas(scene, "SelectionCanvas");
        canvas.Add<KeyboardFocus>();
        var popups = UiKit.Canvas(scene, "SelectionPopups", sortOrder: 20);
        var (loading, bar) = SharedPanels.LoadingScreen(scene, Texts.Get("stand.tip"));
        var holder = scene.Create("PlayerSelection");
        var ui = new Selection_Elements { LoadingScreen = loading, FillBar = bar };
        // At this point ui holds only the loading screen and its bar. Its other elements are set
        // by StatsCard, Navigation and PurchaseDialog below, so they are not usable until Build
        // has finished.
        var selection = holder.Add<Kesto_PlayerSelection>(s =>
        {
            s.PreviousScene = Play.Scenes.LevelSelection;
            s.CustomLevelsScene = CustomLevelsScene.Name;
            s.NextScene = Play.Scenes.GamePlay;
            s.Selection_UI = ui;
            s.Players = players;
            s.SequenceID = 4;
            s.LoadingSequence = false;
            s.LoadingSequenceID = 5;
        });

        // Both panels are made before the top bar and the purchase dialog, whose buttons show
        // them.
        var store = StorePanels.CoinStore(popups);
        var earn = StorePanels.EarnCoins(popups, selection.BackBtn);
        TopBar(canvas, selection, store, earn);
        StatsCard(canvas, selection, ui);
        Navigation(canvas, selection, ui);
        PaintPicker.Build(canvas, selection);
        PurchaseDialog(popups, selection, ui, earn);
        StorePanels.OfferWall(canvas, UiPlace.At(0, 1, 40, -36, 560, 96), OfferWallSequence);
        // Sort order 40 puts the video above the popups at 20, so an open dialog cannot cover it.
        StorePanels.VideoPlaceholder(UiKit.Canvas(scene, "VideoCanvas", sortOrder: 40));
    }

    /// <summary>A dark showroom: the floor, a turntable with a glowing rim and marker lights, and the camera.</summary>
    private static SceneObject Stage(Scene scene)
    {
        // Registered under its type for this scene. The sun direction is normalised because the
        // vector as written is about 1.19 long.
        scene.Services[typeof(SceneLighting)] = new SceneLighting
        {
            SunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.55f)),
            SunColor = new Rgba(255, 244, 228),
            Ambient = 0.58f,
            Sky = Rgba.Hex(0x141D27),
            FogStart = 30f,
            FogEnd = 90f,
        };

        var room = scene.Create("Showroom");
        Props.Part(room, "Floor", Shape.Plane, Vector3.Zero, new Vector3(120, 1, 120), Palette.StandFloor);
        Props.Part(room, "Apron", Shape.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(11, 0.1f, 11), Palette.DarkSteel);
        // Wider than the top disc (8.6 against 8.2) and lower, so a glowing ring 0.2 wide shows
        // around it. It belongs to the room, not to the stand, so it does not turn.
        Props.Part(room, "Rim", Shape.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(8.6f, 0.3f, 8.6f), Palette.Glow, emission: 0.9f);
        Showroom.Dress(room);

        var stand = scene.Create("Stand", room);
        // Centred at 0.25 and 0.4 high, so its upper face is at 0.25 + 0.2 = 0.45, which is
        // StandTop. Change one and the other must follow, or the vehicles float or sink.
        Props.Part(stand, "Top", Shape.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(8.2f, 0.4f, 8.2f), Palette.StandTop);
        // Eight markers, 45 degrees apart, on a circle of radius 3.7 inside the disc's 4.1. For i
        // = 2 the angle is a quarter turn, which gives position (3.7, 0.46, 0) and a yaw of 90, so
        // the long side keeps following the rim. At 0.04 high they stick out 0.03 above the disc.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            Props.Box(stand, "Marker" + i, new Vector3(MathF.Sin(a) * 3.7f, 0.46f, MathF.Cos(a) * 3.7f), new Vector3(0.5f, 0.04f, 0.18f),
                Palette.Glow, new Vector3(0, i * 45, 0));
        }

        // Sets the angle from which the turning starts. At 16 degrees a second a full turn takes
        // 22.5 seconds.
        stand.Transform.LocalEulerAngles = new Vector3(0, -30, 0);
        stand.Add<Turntable>(t => t.DegreesPerSecond = 16f);
        // Aimed at x = -1.7, left of the stand's centre, which moves the machine to the right of
        // the picture and away from the stats card on the left.
        Props.Camera(scene, "Camera", new Vector3(2.6f, 5.0f, 13.5f), new Vector3(-1.7f, 1.5f, 0), 44f);
        return stand;
    }

    /// <summary>
    /// Takes the store and earn panels because its buttons only show them. Every button here is
    /// marked as a side control, so a new one should be marked too.
    /// </summary>
    private static void TopBar(SceneObject canvas, Kesto_PlayerSelection selection, Kesto_StoreManager store, SceneObject earn)
    {
        var top = UiKit.Panel(canvas, "TopBar", UiPlace.Top(84), UiPalette.Panel.WithAlpha(0.92f), 0).Owner;
        UiKit.Panel(top, "Stripe", UiPlace.Bottom(4), UiPalette.Accent, 0).CatchesPointer = false;
        // The top bar (back, store, coins) sits beside the stand: the keys start on PLAY, or on UNLOCK in its place.
        KeyboardFocus.MakeSideControl(UiKit.Button(top, "Back", UiPlace.At(0, 0.5f, 24, 0, 150, 56), Texts.Get("common.back"), ButtonStyle.Secondary, 24, selection.BackBtn));
        UiKit.Heading(top, "Title", UiPlace.Center(700, 60), Texts.Get("stand.title"), 40);
        KeyboardFocus.MakeSideControl(UiKit.Button(top, "OpenStore", UiPlace.At(0, 0.5f, 190, 0, 130, 56), Texts.Get("stand.store"), ButtonStyle.Secondary, 24, () => store.Owner.Active = true));
        SharedPanels.CoinChip(top, UiPlace.At(1, 0.5f, -96, 0, 180, 52));
        // The "+" by the balance leads to where coins come from, not to where they are spent.
        var more = UiKit.Button(top, "MoreCoins", UiPlace.At(1, 0.5f, -24, 0, 60, 56), "+", ButtonStyle.Primary, 34, () => earn.Active = true);
        // Relies on UiKit.Button putting a Picture on the button's object; without one this line
        // throws. A radius of 28 is half the height of 56, which rounds the ends fully.
        more.Owner.Get<Picture>()!.CornerRadius = 28;
        KeyboardFocus.MakeSideControl(more);
    }

    /// <summary>
    /// Makes the labels empty and the bars unset. VehicleCaption fills the name and count, while
    /// the bars and InfoText are handed over through ui.
    /// </summary>
    private static void StatsCard(SceneObject canvas, Kesto_PlayerSelection selection, Selection_Elements ui)
    {
        var card = UiKit.Card(canvas, "VehicleCard", UiPlace.At(0, 0, 40, 112, 460, 430)).Owner;
        UiKit.Panel(card, "Stripe", UiPlace.Top(8), UiPalette.Accent, 4).CatchesPointer = false;
        var name = UiKit.Text(card, "VehicleName", UiPlace.At(0, 0, 28, 26, 404, 52), "", 38, UiPalette.Text, TextAlign.Left, bold: true);
        var count = UiKit.Text(card, "VehicleCount", UiPlace.At(0, 0, 28, 76, 404, 28), "", 20, UiPalette.TextMuted, TextAlign.Left);
        card.Add<VehicleCaption>(c =>
        {
            c.Selection = selection;
            c.Title = name;
            c.Count = count;
        });

        // Label serves as the object name and Key finds the shown caption, so a translation never
        // changes the names. The position in this array decides which ui field gets the bar below.
        var stats = new (string Label, string Key, Rgba Color)[] { ("SPEED", "stand.speed", UiPalette.Accent), ("HANDLING", "stand.handling", UiPalette.Go), ("ACCELERATION", "stand.acceleration", Palette.MachineOrange) };
        var bars = new Picture[stats.Length];
        for (int i = 0; i < stats.Length; i++)
        {
            // Each stat takes 72: a caption of 28, then a bar 26 high starting 30 down. The tops
            // are 126, 198 and 270, so the last bar ends at 326 and leaves room for InfoText.
            float y = 126 + (i * 72);
            UiKit.Text(card, stats[i].Label, UiPlace.At(0, 0, 28, y, 404, 28), Texts.Get(stats[i].Key), 19, UiPalette.TextMuted, TextAlign.Left, bold: true);
            bars[i] = UiKit.Bar(card, stats[i].Label + "Bar", UiPlace.At(0, 0, 28, y + 30, 404, 26), stats[i].Color, 10);
        }

        // Matched by index, so reordering the stats array means changing these three lines as
        // well.
        ui.Speed_Bar = bars[0];
        ui.Handling_Bar = bars[1];
        ui.Acceleration_Bar = bars[2];
        ui.InfoText = UiKit.Text(card, "InfoText", UiPlace.Bottom(60, 22), "", 21, UiPalette.Accent, TextAlign.Left, bold: true);
    }

    private static void Navigation(SceneObject canvas, Kesto_PlayerSelection selection, Selection_Elements ui)
    {
        var prev = UiKit.Button(canvas, "PrevBtn", UiPlace.At(0, 0.5f, 530, 20, 76, 96), "<", ButtonStyle.Secondary, 48, selection.Previous);
        var next = UiKit.Button(canvas, "NextBtn", UiPlace.At(1, 0.5f, -40, 20, 76, 96), ">", ButtonStyle.Secondary, 48, selection.Next);
        // The objects are handed over rather than the buttons, so the whole arrow can be switched
        // on or off.
        ui.PrevBtn = prev.Owner;
        ui.NextBtn = next.Owner;
        // Shares its exact place with BuyButton below, so only one of the two should be active at
        // a time. They end 36 + 96 = 132 above the bottom edge, and the paint button starts at
        // 146.
        ui.PlayBtn = UiKit.Button(canvas, "PlayBtn", UiPlace.At(1, 1, -40, -36, 300, 96), Texts.Get("stand.play"), ButtonStyle.Go, 44, selection.PlayLevel);
        KeyboardFocus.MakeDefault(ui.PlayBtn);
        // Made without a click action; whoever uses it through ui has to add one.
        ui.BuyButton = UiKit.Button(canvas, "BuyButton", UiPlace.At(1, 1, -40, -36, 300, 96), Texts.Get("stand.unlock"), ButtonStyle.Primary, 40);
    }

    /// <summary>
    /// Builds the dialog hidden and passes its root and coin button to the selection through ui.
    /// The celebration banner is made last, on the same popup canvas.
    /// </summary>
    private static void PurchaseDialog(SceneObject canvas, Kesto_PlayerSelection selection, Selection_Elements ui, SceneObject earn)
    {
        var dialog = UiKit.Dialog(canvas, "PurchaseDialog", Texts.Get("stand.unlock_title"), 620, 400);
        var root = dialog.Root;
        var body = UiKit.Text(dialog.Card, "Body", UiPlace.Inset(40, 92, 40, 190), "", 23, UiPalette.TextMuted);
        dialog.Card.Add<PurchaseSummary>(p =>
        {
            p.Selection = selection;
            p.Body = body;
        });

        // The price is the caption, the button's first child.
        var buy = UiKit.Button(dialog.Card, "PurchaseButtonWithCoins", UiPlace.At(0.5f, 1, 0, -104, 300, 72), "0", ButtonStyle.Go, 34);
        // Starts the price 60 in from the left to make room for the coin icon, which is placed at
        // 26.
        if (UiKit.CaptionOf(buy) is { } price)
        {
            UiPlace.Inset(60, 6, 6, 6).ApplyTo(price);
        }

        // Added after the caption was made, so the caption stays the button's first child.
        UiKit.Icon(buy.Owner, "Coin", UiPlace.At(0, 0.5f, 26, 0, 40, 40), SharedPanels.UiSprite("Coin"), UiPalette.Coin);
        ui.PurchaseButtonWithCoins = buy;
        // Closes this dialog before opening the earn panel, so the two do not lie on top of each
        // other.
        UiKit.Button(dialog.Card, "GetCoins", UiPlace.At(0.5f, 1, 0, -30, 300, 56), Texts.Get("stand.get_coins"), ButtonStyle.Secondary, 24, () =>
        {
            root.Active = false;
            earn.Active = true;
        });
        UiKit.CloseButton(dialog.Card, () => root.Active = false);
        ui.PurchaseDialog = root;
        root.Active = false;
        Celebration(canvas, selection);
    }

    // The banner that pops up over the stand when a machine has been bought.
    private static void Celebration(SceneObject canvas, Kesto_PlayerSelection selection)
    {
        var banner = UiKit.Card(canvas, "PurchaseCelebration", UiPlace.CenteredOn(0.5f, 0.3f, 640, 110), UiPalette.Go);
        banner.Outline = UiPalette.Coin;
        banner.OutlineWidth = 4f;
        banner.CatchesPointer = false;
        var text = UiKit.Heading(banner.Owner, "Text", UiPlace.Fill(10), "", 34, UiPalette.Text);
        banner.Owner.Add<Sitework.Engine.Audio.AudioSource>();
        banner.Owner.Active = false;
        // Sits on the selection's object, not on the banner, because the banner starts inactive
        // and something outside it has to bring it up.
        selection.Owner.Add<PurchaseCelebration>(c =>
        {
            c.Banner = banner.Owner;
            c.Text = text;
        });
    }
}

/// <summary>Writes the name of the vehicle on show and its place in the list.</summary>
public sealed class VehicleCaption : Component
{
    public Kesto_PlayerSelection? Selection { get; set; }

    public Label? Title { get; set; }

    public Label? Count { get; set; }

    // The texts are made again only when the shown machine changes, not every frame.
    private int shownIndex = -1;
    /// <summary>
    /// Like shownIndex, starts at -1, which no real index or length can equal, so the count is
    /// written the first time a vehicle is on show.
    /// </summary>
    private int shownCount = -1;

    protected override void OnAfterFrame()
    {
        // With no current vehicle the labels keep their last text.
        if (Selection?.CurrentVehicle is not { } vehicle)
        {
            return;
        }

        // The name is written on each frame that has a vehicle; the guard on index and length
        // below covers only the count.
        if (Title is not null)
        {
            Title.Text = Vehicles.SelectableVehicles.ShownName(vehicle.Name);
        }

        // The length is compared as well as the index, since either one changes the text. The
        // index counts from 0, so index 2 of 12 is given to the format as 3 and 12.
        if (Count is not null && (Selection.current != shownIndex || Selection.Players.Length != shownCount))
        {
            shownIndex = Selection.current;
            shownCount = Selection.Players.Length;
            Count.Text = Texts.Format("stand.count", shownIndex + 1, shownCount);
        }
    }
}

/// <summary>
/// The purchase dialog's line: which machine, its price and what the player has. Pressing a price
/// the player cannot pay adds how many coins are missing and where they are earned, in the
/// warning colour, until the machine or the balance changes.
/// </summary>
public sealed class PurchaseSummary : Component
{
    public Kesto_PlayerSelection? Selection { get; set; }

    public Label? Body { get; set; }

    /// <summary>
    /// The values behind the text now in Body. It starts with a null name, so the first named
    /// vehicle counts as a change and gets drawn.
    /// </summary>
    private (string? Name, int Price, int Coins) shown;
    /// <summary>
    /// Coins lacking at the last refused purchase, or null when there is nothing to report. Set by
    /// the CoinsShort event and cleared when the machine, price or balance changes.
    /// </summary>
    private int? missing;
    /// <summary>
    /// Records only whether a shortfall is in the text, not its size; a new amount with the same
    /// machine, price and balance does not cause a redraw.
    /// </summary>
    private bool missingShown;

    public static string ShortText(int missing) => Texts.Format("stand.short", Texts.Number(missing));

    /// <summary>
    /// Subscribes once, so Selection must be set by then, as PurchaseDialog does while adding the
    /// component. The handler only stores the amount; the text changes in OnAfterFrame.
    /// </summary>
    protected override void OnStart()
    {
        if (Selection is not null)
        {
            Selection.CoinsShort += m => missing = m;
        }
    }

    protected override void OnAfterFrame()
    {
        if (Selection?.CurrentVehicle is not { } vehicle || Body is null)
        {
            return;
        }

        // Made again only when the machine, its price, the balance or the shortfall changes.
        var now = (vehicle.Name, vehicle.CoinsPrice, Storage.SaveData.Instance?.Coins ?? 0);
        // Clears an old shortfall before the redraw test. Say the price is 500 and the balance
        // 200: a refused press reports 300 and the warning is drawn. When the balance becomes 250,
        // this drops the 300 and the plain line returns with the new balance.
        if (now != shown)
        {
            missing = null;
        }

        // A press changes nothing in the tuple, so the shortfall flag has to be compared too, or
        // the warning would not appear.
        if (now == shown && missingShown == missing.HasValue)
        {
            return;
        }

        shown = now;
        missingShown = missing.HasValue;
        // Item3 is the balance: the ?? expression gives that tuple element no name of its own. It
        // is 0 when there is no save data.
        var line = Texts.Format("stand.costs", Vehicles.SelectableVehicles.ShownName(now.Name), Texts.Number(now.CoinsPrice), Texts.Number(now.Item3));
        Body.Text = missing is { } m ? line + " " + ShortText(m) : line;
        Body.Color = missing.HasValue ? UiPalette.Stop : UiPalette.TextMuted;
    }
}
