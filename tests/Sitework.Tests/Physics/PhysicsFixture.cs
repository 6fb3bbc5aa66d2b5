/*
 * Yard builds a scene through HostFixture, lays the ground and then runs the test's own callback,
 * which places objects with Crate, Bay or code of its own. It hands back the host, which the test
 * steps to let physics run. Bay attaches a ContactLog, so a test can read afterwards which
 * contacts the trigger heard; a crate gets one only if the test adds it.
 */
using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;

namespace Sitework.Tests.Physics;

/// <summary>Builds small physics scenes: a flat ground and whatever the test adds, on a headless host.</summary>
internal static class PhysicsFixture
{
    public const float Step = 0.02f;

    public static (GameHost Host, Scene Scene) Yard(Action<Scene> build)
    {
        return HostFixture.WithScene(s =>
        {
            Ground(s);
            build(s);
        });
    }

    public static SceneObject Ground(Scene s, float size = 200f)
    {
        var ground = s.Create("ground");
        // The box is 1 m thick and centred at -0.5, so its top face lies at y = 0 and a crate of
        // size 1 rests with its centre at y = 0.5.
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.Add<CuboidCollider>(c => c.Size = new Vector3(size, 1, size));
        return ground;
    }

    /// <summary>Presses the pointer and drags it 600 pixels to the right over half a second, still held: half a turn of a follow camera's orbit.</summary>
    public static void DragSidewaysHalfATurn(GameHost host)
    {
        host.Input.MovePointer(new Vector2(600, 400));
        host.Input.SetPointerButton(Sitework.Engine.Input.PointerButton.Primary, true);
        host.Step(1f / 60f);
        // Thirty moves of 20 pixels, one per step, end at x = 1200. Spreading them out gives each
        // frame its own small drag instead of one jump.
        for (int i = 0; i < 30; i++)
        {
            host.Input.MovePointer(new Vector2(600 + (20 * (i + 1)), 400));
            host.Step(1f / 60f);
        }
    }

    public static SceneObject Crate(Scene s, string name, Vector3 at, float mass = 50f, float size = 1f, string tag = SceneObject.Untagged)
    {
        var crate = s.Create(name);
        crate.Tag = tag;
        crate.Transform.LocalPosition = at;
        crate.Add<CuboidCollider>(c => c.Size = new Vector3(size));
        crate.Add<Body>(b => b.Mass = mass);
        return crate;
    }

    public static SceneObject Bay(Scene s, string name, Vector3 at, Vector3 size)
    {
        var bay = s.Create(name);
        bay.Transform.LocalPosition = at;
        bay.Add<CuboidCollider>(c =>
        {
            c.Size = size;
            c.IsTrigger = true;
        });
        bay.Add<ContactLog>();
        return bay;
    }
}

/// <summary>Writes down every trigger and collision hook its object hears, in order.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Events { get; } = [];

    public List<Collision> Collisions { get; } = [];

    public List<string> Hits { get; } = [];

    /// <summary>
    /// Counts colliders, not objects: something with two colliders in the trigger adds two, and
    /// each exit takes one off.
    /// </summary>
    public int Inside { get; private set; }

    protected override void OnTriggerEntered(Collider other)
    {
        Inside++;
        Events.Add($"enter {other.Owner.Name}");
    }

    protected override void OnTriggerExited(Collider other)
    {
        Inside--;
        Events.Add($"exit {other.Owner.Name}");
    }

    protected override void OnCollision(Collision collision)
    {
        Collisions.Add(collision);
        Hits.Add(collision.Other.Name);
    }
}
