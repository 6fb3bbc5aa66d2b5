/*
 * Each method creates a root tagged Player, gives it a box collider and a body with a low centre
 * of mass, and adds the Vehicle last with its tuning and wheels. The root's origin is at ground
 * level: colliders, centre of mass and wheel mounts are all measured up from it. Both return the
 * Vehicle, and the object itself is reached through its Owner.
 */
using System.Numerics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;

namespace Sitework.Tests.Physics;

/// <summary>Plain test vehicles: a box on four wheels and a box on two tracks of road wheels.</summary>
internal static class TestVehicles
{
    public static Vehicle Truck(Scene s, string name, Vector3 at, VehicleTuning? tuning = null, float yaw = 0f)
    {
        var root = s.Create(name);
        root.Tag = "Player";
        root.Transform.LocalPosition = at;
        // The yaw is in radians, as CreateFromAxisAngle expects.
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Sitework.Engine.Mathematics.SpatialMath.Up, yaw);
        root.Add<CuboidCollider>(c =>
        {
            c.Size = new Vector3(2f, 1f, 4.5f);
            // With a height of 1 m the box spans y 0.6 to 1.6, which keeps it off the ground and
            // leaves the load to the wheels.
            c.Center = new Vector3(0, 1.1f, 0);
        });
        root.Add<Body>(b =>
        {
            b.Mass = 3000f;
            b.CenterOfMass = new Vector3(0, 0.6f, 0);
        });
        return root.Add<Vehicle>(v =>
        {
            v.Tuning = tuning ?? new VehicleTuning();
            foreach (var (x, z) in new[] { (-0.9f, -1.5f), (0.9f, -1.5f), (-0.9f, 1.5f), (0.9f, 1.5f) })
            {
                // Mount height equals radius, so a wheel centred on its mount just reaches y = 0.
                // Only the pair at z = -1.5 steers.
                v.Wheels.Add(new Wheel { Mount = new Vector3(x, 0.45f, z), Radius = 0.45f, Steers = z < 0 });
            }
        });
    }

    public static Vehicle Dozer(Scene s, string name, Vector3 at)
    {
        var root = s.Create(name);
        root.Tag = "Player";
        root.Transform.LocalPosition = at;
        root.Add<CuboidCollider>(c =>
        {
            c.Size = new Vector3(2.4f, 1.2f, 4f);
            c.Center = new Vector3(0, 1.0f, 0);
        });
        root.Add<Body>(b =>
        {
            b.Mass = 8000f;
            b.CenterOfMass = new Vector3(0, 0.5f, 0);
        });
        return root.Add<Vehicle>(v =>
        {
            v.Tuning = new VehicleTuning { Drive = DriveKind.Tracks, TopSpeed = 5f, Acceleration = 2f };
            foreach (float x in new[] { -1f, 1f })
            {
                foreach (float z in new[] { -1.5f, -0.5f, 0.5f, 1.5f })
                {
                    // Two sides of four give eight road wheels, 1 m apart along each track.
                    v.Wheels.Add(new Wheel { Mount = new Vector3(x, 0.35f, z), Radius = 0.35f });
                }
            }
        });
    }
}
