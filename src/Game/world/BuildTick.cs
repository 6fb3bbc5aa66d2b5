using Sitework.Engine.Audio;
using Sitework.Engine.Scenes;
using Sitework.Game.Audio;

namespace Sitework.Game.World;

/// <summary>The tick heard as each piece of a house stage or a road assembles itself, from where it assembles.</summary>
public static class BuildTick
{
    public static void Play(SceneObject builder, SceneObject piece)
    {
        var speaker = builder.Get<AudioSource>() ?? builder.Add<AudioSource>(a =>
        {
            a.Priority = 110;
            a.Placed = true;
        });
        speaker.PlayOnce(GameSounds.BuildClip, at: piece.Transform.Position);
    }
}
