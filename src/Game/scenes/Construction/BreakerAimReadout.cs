using System.Numerics;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Settings;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Settings;
using Sitework.Game.World;

namespace Sitework.Game.Scenes.Construction;

/// <summary>
/// Says in the excavator panel's title row where the breaker will strike, and what to do about it:
/// seen from behind the machine, the arm hides the aim disc itself (the posts either side of it
/// show where it is), so the words say what the disc would show ("on the wall", or the ground and
/// which way to move).
/// </summary>
public sealed class BreakerAimReadout : Component
{
    // What the readout says, as keys of the string table.
    public const string OnTheWall = "aim.on_the_wall";
    public const string OnTheWallPickTheArm = "aim.on_the_wall_pick_the_arm";
    public const string DriveCloser = "aim.drive_closer";
    public const string NearlyThere = "aim.nearly_there";
    public const string BackUp = "aim.back_up";
    public const string TurnRight = "aim.turn_right";
    public const string TurnLeft = "aim.turn_left";
    public const string PickTheBaseTurnRight = "aim.pick_the_base_turn_right";
    public const string PickTheBaseTurnLeft = "aim.pick_the_base_turn_left";

    /// <summary>
    /// Within this many metres (the aim short of the nearest piece's middle) the words say to tap the
    /// gas rather than drive on. The wall's top is only about a metre and a quarter of the aim's way,
    /// and at its top speed the excavator goes on about 0.9 m while a player reads the words and 1.4 m
    /// more after the gas is let go: let go here and it stops with the aim about on the wall's middle.
    /// </summary>
    public const float Nearly = 2.3f;

    /// <summary>How far to the side, metres, the nearest standing piece lies before the words say to turn rather than drive.</summary>
    public const float SideReach = 0.7f;

    /// <summary>Where the words begin in the title row, clear of the panel's title.</summary>
    public const float LeftEdge = 118f;

    public BreakerStrike? Strike { get; set; }

    /// <summary>The excavator, whose position and the breaker's give the arm's heading.</summary>
    public SceneObject? Machine { get; set; }

    public Label? Label { get; set; }

    private string? shownWords;
    private int shownRevision = -1;

    /// <summary>Puts the readout in a panel's title row.</summary>
    public static BreakerAimReadout Fit(PartPanel panel, BreakerStrike strike, SceneObject machine)
    {
        var label = UiKit.Text(panel.Root, "Breaker Aim", UiPlace.At(0, 0, LeftEdge, 10, ControlPanelKit.Width - LeftEdge - ControlPanelKit.Inset, 24), "", 15, UiPalette.TextMuted, TextAlign.Right, bold: true);
        return label.Owner.Add<BreakerAimReadout>(r =>
        {
            r.Strike = strike;
            r.Machine = machine;
            r.Label = label;
        });
    }

    /// <summary>What the readout says for the aim, or "" with no breaker at work.</summary>
    public static string Words(BreakerStrike strike, Vector3 machine)
    {
        if (!strike.Owner.ActiveInHierarchy || strike.Aim is not { } aim)
        {
            return "";
        }

        var controls = strike.Controller;
        if (aim.OnPiece)
        {
            return controls is null || controls.rotate_arm ? OnTheWall : OnTheWallPickTheArm;
        }

        if (strike.NearestStanding(aim.At) is not { } piece)
        {
            return "";
        }

        // Along the arm and across it (to the machine's right), from the marked point to the nearest piece still standing.
        var along = (aim.At - machine) with { Y = 0 };
        if (along.LengthSquared() < 1e-4f)
        {
            return DriveCloser;
        }

        along = Vector3.Normalize(along);
        var across = new Vector3(-along.Z, 0, along.X);
        var toPiece = (piece.Transform.Position - aim.At) with { Y = 0 };
        float ahead = Vector3.Dot(toPiece, along);
        float side = Vector3.Dot(toPiece, across);
        if (MathF.Abs(side) > SideReach && MathF.Abs(side) > MathF.Abs(ahead))
        {
            // The base's right arrow swings the breaker to the machine's right.
            bool basePicked = controls is null || controls.rotate_base;
            return side > 0f ? (basePicked ? TurnRight : PickTheBaseTurnRight) : (basePicked ? TurnLeft : PickTheBaseTurnLeft);
        }

        return ahead < 0f ? BackUp : ahead < Nearly ? NearlyThere : DriveCloser;
    }

    // After the arm has moved and the strike has found its aim for this frame.
    protected override void OnAfterFrame()
    {
        if (Label is null || Strike is null || Machine is null)
        {
            return;
        }

        string words = Words(Strike, Machine.Transform.Position);
        if (words == shownWords && shownRevision == SettingsStore.Revision)
        {
            return;
        }

        shownWords = words;
        shownRevision = SettingsStore.Revision;
        Label.Text = words.Length == 0 ? "" : BoundKeyWords.Expand(Texts.Get(words), SettingsStore.Current.Controls);
        Label.Color = words is OnTheWall or OnTheWallPickTheArm ? UiPalette.Accent : UiPalette.Text;
    }
}
