using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.Tweens;
using Sitework.Engine.UI;
using Sitework.Game.Gameplay;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.World;

namespace Sitework.Game.Scenes.Levels;

/// <summary>What the road vehicle of a road level does to the road as it passes.</summary>
public enum RoadWork
{
    /// <summary>The cement truck: asphalt slabs rise out of the gravel bed.</summary>
    Pour,

    /// <summary>The road roller: loose heaps of asphalt are pressed flat.</summary>
    Roll,

    /// <summary>The paint truck: the lines appear on the finished asphalt.</summary>
    Paint,
}

/// <summary>The road vehicles by what they do, as the gameplay manager switches them on.</summary>
public static class RoadWorks
{
    public static string VehicleName(RoadWork work) => work switch
    {
        RoadWork.Roll => "road roller",
        RoadWork.Paint => "paint truck",
        _ => "cement truck",
    };
}

/// <summary>
/// A road under construction along a centre line: a gravel bed with kerbs, cut into pieces about
/// four metres long. Each piece is a trigger volume with a build animation that the road vehicle's
/// builder trigger starts as it passes: with the cement truck and the roller the piece is asphalt
/// with its centre line, waiting below the gravel; with the paint truck the asphalt is laid already
/// and the pieces are the lines.
/// </summary>
public sealed record RoadWorksPiece(RoadWork Work, IReadOnlyList<Vector2> CentreLine, float Width = 8f) : LevelPiece
{
    public const float PieceLength = 4f;
    public const string PieceName = "Road Piece";

    private const float BedTop = 0.04f;
    private const float AsphaltThickness = 0.08f;
    private const float LineHeight = BedTop + AsphaltThickness + 0.01f;

    private static readonly Rgba Gravel = Rgba.Hex(0x9A8F7E);
    private static readonly Rgba Asphalt = Rgba.Hex(0x3B4046);
    private static readonly Rgba Kerb = Rgba.Hex(0xC9C6BC);
    private static readonly Rgba LinePaint = Rgba.Hex(0xF3F1E6);

    public override SceneObject Build(SceneObject parent)
    {
        var works = parent.Scene.Create("Road Works", parent);
        for (int i = 0; i + 1 < CentreLine.Count; i++)
        {
            BuildLeg(works, i);
        }

        return works;
    }

    private void BuildLeg(SceneObject works, int index)
    {
        var from = CentreLine[index];
        var to = CentreLine[index + 1];
        var direction = to - from;
        float length = direction.Length();
        if (length < 0.01f)
        {
            return;
        }

        float yaw = MathF.Atan2(-direction.X, -direction.Y) * SpatialMath.RadToDeg;
        var middle = (from + to) / 2f;
        var leg = Place(works, "Road Leg", new GroundPose(middle.X, middle.Y, yaw));

        // At a bend the road of both legs reaches past the corner on the outside of the bend and
        // stops short of it on the inside, so the kerbs and lines meet instead of crossing.
        var back = index > 0 ? Corner(index) : default;
        var front = index + 2 < CentreLine.Count ? Corner(index + 1) : default;
        var legSpan = new Span(-back.Reach, length + front.Reach);
        Span SideSpan(float side) => new(-back.Extent(side), length + front.Extent(side));

        // Each leg's bed lies a hair above the last one, so overlapping beds at a bend do not flicker.
        float lift = index * 0.002f;
        var bedSpan = new Span(legSpan.From - 0.5f, legSpan.To + 0.5f);
        var bed = Shapes.Box(leg, "Gravel Bed", new Vector3(Width + 1f, BedTop, bedSpan.Length), At(length, bedSpan, 0f, (BedTop / 2f) + lift), Gravel);
        bed.Material.Texture = "gravel";
        bed.CastsShadow = false;
        foreach (float side in Sides)
        {
            var kerb = SideSpan(side);
            Shapes.Box(leg, "Kerb", new Vector3(0.35f, 0.18f, kerb.Length), At(length, kerb, side * ((Width / 2f) + 0.3f), 0.09f), Kerb);
        }

        if (Work == RoadWork.Paint)
        {
            var laid = Shapes.Box(leg, "Asphalt", new Vector3(Width, AsphaltThickness, legSpan.Length), At(length, legSpan, 0f, BedTop + (AsphaltThickness / 2f) + lift), Asphalt);
            laid.Material.Texture = "asphalt";
            laid.CastsShadow = false;
        }

        // The centre line keeps to its own leg and stops short of a corner, where the other leg's
        // line takes over: pieces that reach past the corner carry none, so the two never cross.
        var lineRoom = new Span(index > 0 ? CornerGap : legSpan.From, index + 2 < CentreLine.Count ? length - CornerGap : legSpan.To);
        int count = Math.Max(1, (int)MathF.Round(legSpan.Length / PieceLength));
        float pieceLength = legSpan.Length / count;
        for (int i = 0; i < count; i++)
        {
            var piece = new Span(legSpan.From + (i * pieceLength), legSpan.From + ((i + 1) * pieceLength));
            BuildPiece(leg, length, piece, side => SideSpan(side).Clip(piece), lineRoom);
        }
    }

    /// <summary>How far the centre line stops short of a corner on each leg, metres.</summary>
    public const float CornerGap = 0.6f;

    /// <summary>The shortest dash worth painting; a piece whose dash would be shorter gets none.</summary>
    public const float ShortestDash = 0.4f;

    private static readonly float[] Sides = [-1f, 1f];

    // A point on the leg at the middle of a span (metres from the leg's start), across it by x. The
    // leg's local z runs backwards: its start is at +length/2.
    private static Vector3 At(float legLength, Span span, float x, float y) => new(x, y, (legLength / 2f) - span.Middle);

    // How far past a corner the road must reach to close the outside of the bend, and which side that is.
    private Bend Corner(int corner)
    {
        var before = Vector2.Normalize(CentreLine[corner] - CentreLine[corner - 1]);
        var after = Vector2.Normalize(CentreLine[corner + 1] - CentreLine[corner]);
        float turn = MathF.Acos(Math.Clamp(Vector2.Dot(before, after), -1f, 1f));
        float cross = (before.X * after.Y) - (before.Y * after.X);

        // Turning right (seen from above, north up) puts the outside of the bend on the left (-x).
        return new Bend(MathF.Min(Width, (Width / 2f) * MathF.Tan(turn / 2f)), cross > 0 ? -1f : 1f);
    }

    private void BuildPiece(SceneObject leg, float legLength, Span span, Func<float, Span> sideSpan, Span lineRoom)
    {
        var piece = leg.Scene.Create(PieceName, leg);
        piece.Transform.LocalPosition = At(legLength, span, 0f, 0f);
        float length = span.Length;

        // Tall enough that the builder trigger meets it also while the piece waits below the ground.
        Volumes.Trigger(piece, new Vector3(Width, 2.4f, length), new Vector3(0, 0.9f, 0));
        float dash = MathF.Min(2.2f, length * 0.55f);
        var dashSpan = new Span(span.Middle - (dash / 2f), span.Middle + (dash / 2f)).Clip(lineRoom);
        void Dash()
        {
            if (dashSpan.Length >= ShortestDash)
            {
                Line(piece, "Dash", new Vector3(0.25f, 0.01f, dashSpan.Length), At(legLength, dashSpan, 0f, 0f) - piece.Transform.LocalPosition);
            }
        }

        if (Work == RoadWork.Paint)
        {
            Dash();
            foreach (float side in Sides)
            {
                var line = sideSpan(side);
                if (line.Length > 0.05f)
                {
                    var at = At(legLength, line, side * ((Width / 2f) - 0.5f), 0f) - piece.Transform.LocalPosition;
                    Line(piece, "Edge Line", new Vector3(0.18f, 0.01f, line.Length + 0.02f), at);
                }
            }

            piece.Add<TweenAnimation>(t =>
            {
                t.MoveFrom = new Vector3(0, -0.1f, 0);
                t.Duration = 0.4f;
                t.WaitInStartPose = true;
            });
            return;
        }

        var asphalt = Shapes.Box(piece, "Asphalt", new Vector3(Width, AsphaltThickness, length + 0.02f), new Vector3(0, BedTop + (AsphaltThickness / 2f), 0), Asphalt);
        asphalt.Material.Texture = "asphalt";
        asphalt.CastsShadow = false;
        Dash();
        piece.Add<TweenAnimation>(t =>
        {
            t.WaitInStartPose = true;
            if (Work == RoadWork.Roll)
            {
                // A loose heap, three times as thick, that the drum presses flat as it rises into place.
                t.ScaleFrom = new Vector3(1f, 3f, 1f);
                t.MoveFrom = new Vector3(0, -0.45f, 0);
                t.Duration = 0.8f;
                t.Ease = Ease.OutQuad;
            }
            else
            {
                t.MoveFrom = new Vector3(0, -0.3f, 0);
                t.Duration = 0.6f;
                t.Ease = Ease.OutBack;
            }
        });
    }

    /// <summary>A stretch along a leg, in metres from its start.</summary>
    private readonly record struct Span(float From, float To)
    {
        public float Length => MathF.Max(0f, To - From);

        public float Middle => (From + To) / 2f;

        public Span Clip(Span other) => new(MathF.Max(From, other.From), MathF.Min(To, other.To));
    }

    /// <summary>A corner of the centre line: how far the road reaches past it outside the bend, and the outer side (-1 left, +1 right).</summary>
    private readonly record struct Bend(float Reach, float OuterSide)
    {
        /// <summary>How far a side's edge reaches past the corner: forward on the outside, back on the inside.</summary>
        public float Extent(float side) => side == OuterSide ? Reach : -Reach;
    }

    private static void Line(SceneObject piece, string name, Vector3 size, Vector3 at)
    {
        var line = Shapes.Box(piece, name, size, at with { Y = LineHeight }, LinePaint);
        line.CastsShadow = false;
        line.Material.Texture = "worn paint";
    }
}

/// <summary>
/// The bay where the player hands the level over to its road vehicle: a green outline with a
/// marker and a trigger volume. Parked in it with the chosen vehicle as long as in any bay, it gives the
/// camera and the driving control to <paramref name="RoadVehicle"/> and completes the objective.
/// </summary>
public sealed record HandoverBayPiece(GroundPose Pose, SceneObject? RoadVehicle, float Width = 5.5f, float Length = 8f) : LevelPiece
{
    public override SceneObject Build(SceneObject parent)
    {
        var bay = Place(parent, "Hand-over Bay", Pose);
        var glow = UiPalette.Go;
        Shapes.Box(bay, "Floor", new Vector3(Width, 0.04f, Length), new Vector3(0, 0.02f, 0), glow.WithAlpha(0.25f), emission: 0.25f);
        float half = Width / 2f, halfLength = Length / 2f;
        Shapes.Box(bay, "EdgeFront", new Vector3(Width, 0.08f, 0.3f), new Vector3(0, 0.04f, -halfLength), glow, emission: 1f);
        Shapes.Box(bay, "EdgeBack", new Vector3(Width, 0.08f, 0.3f), new Vector3(0, 0.04f, halfLength), glow, emission: 1f);
        Shapes.Box(bay, "EdgeLeft", new Vector3(0.3f, 0.08f, Length), new Vector3(-half, 0.04f, 0), glow, emission: 1f);
        Shapes.Box(bay, "EdgeRight", new Vector3(0.3f, 0.08f, Length), new Vector3(half, 0.04f, 0), glow, emission: 1f);

        var marker = bay.Scene.Create("Marker", bay);
        marker.Transform.LocalPosition = new Vector3(0, 4.2f, 0);
        Shapes.Add(marker, "Post", Shape.Cylinder, new Vector3(0.35f, 1.4f, 0.35f), new Vector3(0, 0.7f, 0), glow, emission: 0.8f);
        Shapes.Add(marker, "Tip", Shape.Sphere, new Vector3(0.9f), new Vector3(0, -0.3f, 0), glow, emission: 0.8f);

        Volumes.Trigger(bay, new Vector3(Width, 3f, Length), new Vector3(0, 1.5f, 0));
        var bar = GameplayHudBuilder.BayBar(bay, "PARKING");
        bay.Add<Vehicle_Handover>(h =>
        {
            h.target = RoadVehicle;
            h.park_Fill_Bar = bar;
        });
        bay.Add<HandoverTask>();
        SafeMarks.ForBay(bay, BayKind.Handover, glow, Width, Length);
        BayPiece.StopBoards(bay, Width, Length);
        return bay;
    }
}
