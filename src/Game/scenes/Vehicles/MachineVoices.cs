/*
 * Holds one fixed set of engine figures and signal flags per machine, built once when the class is
 * initialised, so code that reads a field gets the same settings each time. Arguments left out of
 * an entry fall back to the defaults of the sound types' constructors, so changing those defaults
 * alters these voices too.
 */
using Sitework.Engine.Audio;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.Scenes.Vehicles;

/// <summary>
/// What each machine of the fleet sounds like. Bigger machines idle slower on bigger engines;
/// the compact skid-steer revs high without a turbo; trucks and loaders beep in reverse and the
/// trucks hiss their air brakes.
/// </summary>
public static class MachineVoices
{
    public static readonly MachineSound WheelLoader = new(new EngineVoice(IdleRpm: 800f, RatedRpm: 2100f, Cylinders: 6, Size: 0.55f), ReverseBeeper: true);

    public static readonly MachineSound HeavyLoader = new(new EngineVoice(IdleRpm: 700f, RatedRpm: 1900f, Cylinders: 6, Size: 0.8f), ReverseBeeper: true);

    /// <summary>
    /// Turbo is switched off by name here and for the road roller; the other entries keep the
    /// default.
    /// </summary>
    public static readonly MachineSound SkidSteer = new(new EngineVoice(IdleRpm: 1050f, RatedRpm: 2800f, Cylinders: 4, Size: 0.15f, Turbo: false), ReverseBeeper: true);

    /// <summary>
    /// Neither signal flag is passed, so both follow the constructor's defaults.
    /// </summary>
    public static readonly MachineSound Bulldozer = new(new EngineVoice(IdleRpm: 650f, RatedRpm: 1800f, Cylinders: 6, Size: 0.95f));

    public static readonly MachineSound DemolitionRig = new(new EngineVoice(IdleRpm: 750f, RatedRpm: 2000f, Cylinders: 6, Size: 0.7f));

    public static readonly MachineSound TransportTruck = new(new EngineVoice(IdleRpm: 600f, RatedRpm: 2100f, Cylinders: 6, Size: 0.85f), ReverseBeeper: true, AirBrakes: true);

    public static readonly MachineSound CementTruck = new(new EngineVoice(IdleRpm: 650f, RatedRpm: 2000f, Cylinders: 6, Size: 0.9f), ReverseBeeper: true, AirBrakes: true);

    public static readonly MachineSound RoadRoller = new(new EngineVoice(IdleRpm: 850f, RatedRpm: 2300f, Cylinders: 4, Size: 0.45f, Turbo: false));

    public static readonly MachineSound PaintTruck = new(new EngineVoice(IdleRpm: 750f, RatedRpm: 2600f, Cylinders: 4, Size: 0.5f), ReverseBeeper: true, AirBrakes: true);

    /// <summary>
    /// The top of the Size range used here, which runs from 0.15 for the skid-steer to 1.
    /// </summary>
    public static readonly MachineSound DumpTruck = new(new EngineVoice(IdleRpm: 600f, RatedRpm: 1900f, Cylinders: 6, Size: 1f), ReverseBeeper: true, AirBrakes: true);

    /// <summary>
    /// Idle does not strictly follow Size: this idles at 900 with 0.6, the smaller wheel loader at
    /// 800 with 0.55.
    /// </summary>
    public static readonly MachineSound Excavator = new(new EngineVoice(IdleRpm: 900f, RatedRpm: 2000f, Cylinders: 4, Size: 0.6f));
}
