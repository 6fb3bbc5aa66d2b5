using Sitework.Engine.Audio;

namespace Sitework.Engine.Vehicles;

/// <summary>
/// The sounds that belong to one machine: its diesel, a reverse beeper (trucks and loaders carry
/// one on a site) and air brakes that hiss as a truck comes to a stand. Tracked machines clatter
/// by their drive kind, so that is not repeated here.
/// </summary>
public sealed record MachineSound(EngineVoice Engine, bool ReverseBeeper = false, bool AirBrakes = false)
{
    public static readonly MachineSound Default = new(EngineVoice.Default);
}
