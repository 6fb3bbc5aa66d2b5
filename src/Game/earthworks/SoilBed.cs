using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Particles;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;

namespace Sitework.Game.Earthworks;

/// <summary>
/// A truck bed that holds soil: what is poured over its floor lands in it, shows as a heap that
/// rises with the load and weighs on the truck. Tipped past <see cref="TipAngle"/> it pours out over
/// its tail onto the dig area below.
/// </summary>
public sealed class SoilBed : Component
{
    private readonly HeldSoilView view = new(shownStep: 0.005f, visibleShare: 0.005f, smallestScale: 0.02f, massStep: 50f);

    /// <summary>The floor's centre in the bed's own space.</summary>
    public Vector3 Floor { get; set; }

    /// <summary>The floor's width (X) and length (Z).</summary>
    public Vector2 Size { get; set; } = new(2f, 4f);

    /// <summary>The middle of the tail, where the load leaves, in the bed's own space.</summary>
    public Vector3 Tail { get; set; }

    public float Capacity { get; set; } = 10f;

    /// <summary>How far the bed must tip (degrees from level) before the load slides out.</summary>
    public float TipAngle { get; set; } = 25f;

    public float PourRate { get; set; } = 2f;

    public float Held { get; private set; }

    /// <summary>Cubic metres that slid out in the last step.</summary>
    public float LastPoured { get; private set; }

    /// <summary>The heap shown in the bed (a box scaled by how full it is), optional.</summary>
    public Renderer? Load { get; set; }

    public ParticleEmitter? Stream { get; set; }

    public Body? Carrier { get; set; }

    /// <summary>The world height a falling load lands at: the floor, or the heap on it.</summary>
    public float SurfaceY => Vector3.Transform(Floor, Transform.LocalToWorld).Y + (Held / MathF.Max(0.1f, Size.X * Size.Y));

    /// <summary>The scene's beds, in the order they were made (empty before any is).</summary>
    public static IReadOnlyList<SoilBed> All(Scene scene) =>
        scene.Services.TryGetValue(typeof(SoilBed), out var all) ? (List<SoilBed>)all : [];

    /// <summary>The bed whose floor lies under a point, if any (in the order the beds were made).</summary>
    public static SoilBed? Under(Scene scene, Vector3 point)
    {
        if (!scene.Services.TryGetValue(typeof(SoilBed), out var all))
        {
            return null;
        }

        foreach (var bed in (List<SoilBed>)all)
        {
            if (bed.IsLive && bed.Covers(point))
            {
                return bed;
            }
        }

        return null;
    }

    /// <summary>Whether a point stands over the floor, within its rim.</summary>
    public bool Covers(Vector3 point)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal))
        {
            return false;
        }

        var local = Vector3.Transform(point, toLocal) - Floor;
        return MathF.Abs(local.X) <= Size.X * 0.5f && MathF.Abs(local.Z) <= Size.Y * 0.5f && local.Y > -0.2f && local.Y < 6f;
    }

    /// <summary>Takes soil that landed in the bed.</summary>
    public void Receive(float volume) => Held += MathF.Max(0f, volume);

    protected override void OnEnabled()
    {
        if (!Scene.Services.TryGetValue(typeof(SoilBed), out var all))
        {
            all = new List<SoilBed>();
            Scene.Services[typeof(SoilBed)] = all;
        }

        var beds = (List<SoilBed>)all;
        if (!beds.Contains(this))
        {
            beds.Add(this);
        }
    }

    protected override void OnPhysicsStep()
    {
        LastPoured = 0f;
        if (Stream is not null)
        {
            Stream.Emitting = false;
        }

        var up = Vector3.TransformNormal(SpatialMath.Up, Transform.LocalToWorld);
        float tilt = MathF.Acos(Math.Clamp(Vector3.Normalize(up).Y, -1f, 1f)) * 180f / MathF.PI;
        if (Held > 0f && tilt > TipAngle && SoilGround.Of(Scene) is { } ground)
        {
            var tail = Vector3.Transform(Tail, Transform.LocalToWorld);
            if (ground.Grid.Covers(tail))
            {
                float amount = MathF.Min(Held, PourRate * Clock.PhysicsStepTime * ((tilt - TipAngle) / 15f));
                Held -= amount;
                if (Held < 1e-5f)
                {
                    amount += Held;
                    Held = 0f;
                }

                LastPoured = amount;
                ground.Drop(tail, amount, null);
                if (Stream is not null)
                {
                    Stream.Emitting = true;
                }
            }
        }

        Show();
    }

    private void Show() => view.Show(Held, MathF.Max(0.01f, Capacity), Load, Carrier);
}
