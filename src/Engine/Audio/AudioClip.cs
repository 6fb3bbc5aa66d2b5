namespace Sitework.Engine.Audio;

/// <summary>
/// A sound by name. The desktop makes the samples for each name at start (the game's sounds are
/// synthesized in code); headless, a clip is only its name and length.
/// </summary>
public sealed record AudioClip(string Name, float Length = 1f);
