namespace Sitework.Engine.Audio;

/// <summary>
/// A sound by name. The desktop makes the samples for each name at start (the game's sounds are
/// synthesized in code); headless, a clip is only its name and length.
/// </summary>
public sealed record AudioClip(string Name, float Length = 1f)
{
    /// <summary>
    /// Which kind of the named sound, when it has kinds (a hit's material: "steel", "brick",
    /// "concrete", "rock"); empty for the plain sound. The name stays the sound's own.
    /// </summary>
    public string Variant { get; init; } = "";

    /// <summary>For the engine sound: which engine runs. Null for every other sound.</summary>
    public EngineVoice? Engine { get; init; }

    public AudioClip WithVariant(string variant) => Variant == variant ? this : this with { Variant = variant };
}

/// <summary>
/// What one machine's diesel sounds like: its idle and rated speeds, how many cylinders fire per
/// two turns of the crank, how big it is (0 a compact, 1 a large truck or dozer engine) and whether
/// a turbocharger whistles once it spins up.
/// </summary>
public sealed record EngineVoice(float IdleRpm = 800f, float RatedRpm = 2200f, int Cylinders = 4, float Size = 0.5f, bool Turbo = true)
{
    public static readonly EngineVoice Default = new();
}

/// <summary>Which part of the mix a sound belongs to.</summary>
public enum SoundBus
{
    /// <summary>The machines and the site: muted once a level is over (<see cref="AudioSystem.WorldHushed"/>).</summary>
    World,

    /// <summary>The interface: clicks, the countdown, the result jingles and coins. Always heard.</summary>
    Interface,

    /// <summary>The background music: its own volume, and it dips under the effects.</summary>
    Music,
}
