using Sitework.Engine.Audio;
using Sitework.Engine.Scenes;
using Sitework.Game.Audio;

namespace Sitework.Game.World;

/// <summary>The tick heard as each piece of a house stage or a road assembles itself.</summary>
public static class BuildTick
{
    public static void Play(SceneObject builder)
    {
        var speaker = builder.Get<AudioSource>() ?? builder.Add<AudioSource>(a => a.Priority = 110);
        speaker.PlayOnce(GameSounds.BuildClip);
    }
}
