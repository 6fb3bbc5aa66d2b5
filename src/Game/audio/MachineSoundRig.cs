using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.Audio;

/// <summary>The sounds of the driven machine, in one place for every scene that has machines: engine, beeper, air brakes, tracks, and the soil its tools work.</summary>
public static class MachineSoundRig
{
    public static void Add(Scene scene, SceneObject? parent = null)
    {
        scene.Create("EngineHum", parent).Add<EngineHum>(h => h.Clip = GameSounds.EngineClip);
        scene.Create("ReverseBeeper", parent).Add<ReverseBeeper>(b => b.Clip = GameSounds.ReverseBeeperClip);
        scene.Create("AirBrakes", parent).Add<AirBrakeHiss>(b => b.Clip = GameSounds.AirBrakeClip);
        scene.Create("TrackClatter", parent).Add<TrackClatter>(t => t.Clip = GameSounds.TrackClatterClip);
        scene.Create("DiggingSounds", parent).Add<Earthworks.DiggingSounds>();
    }
}
