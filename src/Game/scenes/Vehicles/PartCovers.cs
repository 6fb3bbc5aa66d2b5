using System.Numerics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;

namespace Sitework.Game.Scenes.Vehicles;

/// <summary>
/// Keeps the parts of a machine that turn on bodies of their own (the excavator's house, arm and
/// tools) out of walls. A wall cannot stop such a part's own collider, which code turns, so each
/// part has a twin of its boxes on the machine's own body, posed as the part before every physics
/// step: a wall the arm runs into stops the machine as it stops the hull. The twins meet only fixed
/// scenery and weigh nothing (<see cref="CuboidPart.SceneryGuard"/>), and a box that comes down
/// near the ground (a bucket digging) is left out, so the machine never rides up on its own tool.
/// </summary>
public sealed class PartCovers : Component
{
    /// <summary>How high above the bottom of the tracks a box must stay to be kept, metres: above a kerb or a low mound.</summary>
    public const float GroundClearance = 0.45f;

    private readonly List<Cover> covers = [];

    /// <summary>
    /// Covers <paramref name="part"/> with <paramref name="boxes"/> (in the part's space) on the machine's
    /// own body; boxes that are not turned are taken together as the one box round them, as a wall
    /// needs no more and every box on a moving body costs a little each step.
    /// </summary>
    public void Add(SceneObject part, IReadOnlyList<CuboidPart> boxes)
    {
        var square = boxes.Where(b => b.Rotation == default || b.Rotation == Quaternion.Identity).ToList();
        if (square.Count > 1)
        {
            var low = square.Select(b => b.Center - (b.Size * 0.5f)).Aggregate(Vector3.Min);
            var high = square.Select(b => b.Center + (b.Size * 0.5f)).Aggregate(Vector3.Max);
            boxes = [new CuboidPart((low + high) * 0.5f, high - low), .. boxes.Except(square)];
        }

        var twin = Scene.Create(part.Name + " cover", Owner);
        var guarded = boxes.Select(b => b with { SceneryGuard = true }).ToArray();
        var collider = twin.Add<CuboidGroupCollider>(c => c.Boxes = guarded);
        covers.Add(new Cover(part, twin, collider, guarded) { Kept = (1 << guarded.Length) - 1 });
    }

    protected override void OnStart() => Follow();

    protected override void OnPhysicsStep() => Follow();

    private void Follow()
    {
        Matrix4x4.Invert(Owner.Transform.LocalToWorld, out var toMachine);
        foreach (var cover in covers)
        {
            var pose = cover.Part.Transform.LocalToWorld * toMachine;
            bool active = cover.Part.ActiveInHierarchy;
            if (cover.Posed && Same(pose, cover.Pose) && active == cover.WasActive)
            {
                // The part stands where it stood on the machine: nothing to move, nothing to rebuild.
                continue;
            }

            cover.Pose = pose;
            cover.Posed = true;
            cover.WasActive = active;
            int kept = active ? KeptAbove(cover.Boxes, pose) : 0;
            if (kept != cover.Kept && kept != 0)
            {
                cover.Collider.Boxes = [.. cover.Boxes.Where((_, i) => (kept & (1 << i)) != 0)];
            }

            cover.Kept = kept;
            if (cover.Collider.Enabled != (kept != 0))
            {
                cover.Collider.Enabled = kept != 0;
            }

            if (kept != 0)
            {
                Matrix4x4.Decompose(pose, out _, out var turn, out var at);
                cover.Twin.Transform.LocalPosition = at;
                cover.Twin.Transform.LocalRotation = turn;
            }
        }
    }

    // Poses closer than a tenth of a millimetre and a hundredth of a degree are the same pose.
    private static bool Same(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float Close = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < Close && MathF.Abs(a.M12 - b.M12) < Close && MathF.Abs(a.M13 - b.M13) < Close
            && MathF.Abs(a.M21 - b.M21) < Close && MathF.Abs(a.M22 - b.M22) < Close && MathF.Abs(a.M23 - b.M23) < Close
            && MathF.Abs(a.M31 - b.M31) < Close && MathF.Abs(a.M32 - b.M32) < Close && MathF.Abs(a.M33 - b.M33) < Close
            && MathF.Abs(a.M41 - b.M41) < Close && MathF.Abs(a.M42 - b.M42) < Close && MathF.Abs(a.M43 - b.M43) < Close;
    }

    /// <summary>Which boxes (a bit each) stay wholly above <see cref="GroundClearance"/> in the machine's space.</summary>
    private static int KeptAbove(CuboidPart[] boxes, Matrix4x4 pose)
    {
        int kept = 0;
        for (int i = 0; i < boxes.Length && i < 31; i++)
        {
            var box = boxes[i];
            var half = box.Size * 0.5f;
            float lowest = float.MaxValue;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y, (k & 4) == 0 ? -half.Z : half.Z);
                var rotation = box.Rotation == default ? Quaternion.Identity : box.Rotation;
                lowest = MathF.Min(lowest, Vector3.Transform(box.Center + Vector3.Transform(corner, rotation), pose).Y);
            }

            if (lowest >= GroundClearance)
            {
                kept |= 1 << i;
            }
        }

        return kept;
    }

    private sealed record Cover(SceneObject Part, SceneObject Twin, CuboidGroupCollider Collider, CuboidPart[] Boxes)
    {
        public int Kept { get; set; }

        public Matrix4x4 Pose { get; set; }

        public bool Posed { get; set; }

        public bool WasActive { get; set; }
    }
}
