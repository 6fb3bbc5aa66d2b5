using Sitework.Engine.Audio;
using Sitework.Engine.Scenes;

namespace Sitework.Game.Audio;

/// <summary>
/// The music loop of a scene (the menus, free play, a level). It plays in the music part of the
/// mix, under the effects; from one scene to the next the same loop carries on where it was.
/// </summary>
public static class BackgroundMusic
{
    public static readonly AudioClip Clip = new(GameSounds.Music, 16f);

    public static SceneObject Add(Scene scene, SceneObject? parent = null, float volume = 0.5f)
    {
        var music = scene.Create("BackgroundMusic", parent);
        music.Add<AudioSource>(a =>
        {
            a.Clip = Clip;
            a.Loop = true;
            a.PlayWhenLive = true;
            a.Volume = volume;
            a.Priority = 200;
            a.Bus = SoundBus.Music;
        });
        return music;
    }
}
