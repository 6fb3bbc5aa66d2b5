using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.Audio;

/// <summary>
/// The sounds of the site's machines, in one place for every scene that has machines: each machine
/// gets its own diesel, reverse beeper, air brakes and track clatter, on the machine, so every
/// machine at work is heard from where it stands; the scene gets the sound of the soil its tools work.
/// </summary>
public static class MachineSoundRig
{
    /// <summary>Gives every machine of the scene its sounds once the scene starts (the machines are built by then).</summary>
    public static void Add(Scene scene, SceneObject? parent = null)
    {
        scene.Create("MachineSounds", parent).Add<MachineSoundsFitter>();
        scene.Create("DiggingSounds", parent).Add<Earthworks.DiggingSounds>();
    }

    /// <summary>The sounds of one machine, as children of its object so that they go where it goes.</summary>
    public static void AddTo(Vehicle machine)
    {
        var scene = machine.Scene;
        var owner = machine.Owner;
        scene.Create("EngineHum", owner).Add<EngineHum>(h =>
        {
            h.Clip = GameSounds.EngineClip;
            h.Machine = machine;
        });
        scene.Create("ReverseBeeper", owner).Add<ReverseBeeper>(b =>
        {
            b.Clip = GameSounds.ReverseBeeperClip;
            b.Machine = machine;
        });
        scene.Create("AirBrakes", owner).Add<AirBrakeHiss>(b =>
        {
            b.Clip = GameSounds.AirBrakeClip;
            b.Machine = machine;
        });
        scene.Create("TrackClatter", owner).Add<TrackClatter>(t =>
        {
            t.Clip = GameSounds.TrackClatterClip;
            t.Machine = machine;
        });
    }
}

/// <summary>Fits each machine in the scene with its sounds as the scene starts.</summary>
public sealed class MachineSoundsFitter : Component
{
    /// <summary>The machines fitted; for tests.</summary>
    public List<Vehicle> Fitted { get; } = [];

    protected override void OnStart()
    {
        foreach (var machine in Scene.FindComponents<Vehicle>(includeInactive: true).ToList())
        {
            MachineSoundRig.AddTo(machine);
            Fitted.Add(machine);
        }
    }
}
