using Sitework.Engine.Audio;
using Sitework.Engine.Diagnostics;
using Sitework.Game.Audio;

namespace Sitework.Desktop.Sound;

/// <summary>
/// Plays the engine's audio requests. With a device, each request becomes a mixer voice and the
/// sources that play keep steering their voice's volume and pitch; without one, the requests are
/// only taken, so nothing piles up. A player made for rendering mixes as with a device, but the
/// caller pulls the samples (<see cref="Render"/>), so what the game sounds like can be checked.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    private readonly Mixer mixer = new();
    private readonly Dictionary<string, float[]> clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> unknownReported = new(StringComparer.Ordinal);
    private readonly HashSet<string> silentNoted = new(StringComparer.Ordinal);
    private readonly List<AudioSource> playing = [];
    private AudioOutput? output;
    private bool rendering;

    private AudioPlayer()
    {
    }

    public bool Silent => output is null && !rendering;

    public Mixer Mixer => mixer;

    /// <summary>The player's music and effects volumes; the master volume is the mixer's.</summary>
    public SoundLevels Levels { get; } = new();

    /// <summary>Takes new volumes (percent) at once, for what plays and what comes.</summary>
    public void SetVolumes(int master, int music, int effects)
    {
        Levels.Set(master, music, effects);
        mixer.MasterVolume = Levels.Master;
        Log.Info($"Volumes: master {master} %, music {music} %, effects {effects} %{(Silent ? " (no sound device: nothing is heard)" : "")}.");
    }

    /// <summary>Opens the sound device unless asked not to, and makes the game's sounds when there is one.</summary>
    public static AudioPlayer Start(bool wanted)
    {
        var player = new AudioPlayer();
        if (!wanted)
        {
            Log.Info("Sound is off (--no-audio).");
            return player;
        }

        player.output = AudioOutput.Open(player.mixer);
        if (player.output is not null)
        {
            player.MakeClips();
        }

        return player;
    }

    /// <summary>A player with no device whose mix goes into the caller's buffers.</summary>
    public static AudioPlayer ForRendering()
    {
        var player = new AudioPlayer { rendering = true };
        player.MakeClips();
        return player;
    }

    /// <summary>Mixes the next <paramref name="into"/>.Length samples (mono, <see cref="SoundSynth.SampleRate"/> a second).</summary>
    public void Render(Span<float> into)
    {
        if (!rendering)
        {
            throw new InvalidOperationException("This audio player plays to a device; only a player made for rendering renders.");
        }

        mixer.Mix(into);
    }

    // Without a device nothing is heard, but what the game asked for is still worth knowing: each
    // sound is logged the first time it is asked for.
    private void NoteSilentRequests(List<AudioRequest> requests)
    {
        foreach (var request in requests)
        {
            if (request.Kind != AudioRequestKind.Stop && request.Clip is { } clip && silentNoted.Add(clip.Name))
            {
                Log.Info($"Sound \"{clip.Name}\" asked for (silent: no sound device).");
            }
        }
    }

    private void MakeClips()
    {
        foreach (var name in GameSounds.All)
        {
            clips[name] = SoundSynth.Make(name);
        }
    }

    /// <summary>Once a frame, after the game has stepped.</summary>
    public void Update(AudioSystem audio)
    {
        var requests = audio.TakeRequests();
        foreach (var request in requests)
        {
            if (request.Kind == AudioRequestKind.Play && SoundLevels.IsMusic(request.Clip))
            {
                Log.Info($"Music starts at {(int)MathF.Round(Levels.VolumeOf(request.Clip, request.Source.Volume) * Levels.Master * 100f)} % of full volume.");
            }
        }

        if (Silent)
        {
            NoteSilentRequests(requests);
            return;
        }

        mixer.Paused = audio.ListenerPaused;
        foreach (var request in requests)
        {
            Apply(request);
        }

        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var source = playing[i];
            if (source.IsDestroyed || !source.IsPlaying || !mixer.IsPlaying(source))
            {
                mixer.Stop(source);
                playing.RemoveAt(i);
                continue;
            }

            mixer.Adjust(source, Levels.VolumeOf(source.Clip, source.Volume), source.Pitch);
        }
    }

    public void Dispose()
    {
        mixer.StopAll();
        output?.Dispose();
        output = null;
    }

    private void Apply(AudioRequest request)
    {
        var source = request.Source;
        switch (request.Kind)
        {
            case AudioRequestKind.Play when request.Clip is { } clip:
                if (mixer.Play(Samples(clip.Name), source, source.Loop, Levels.VolumeOf(clip, source.Volume), source.Pitch, source.Priority) && !playing.Contains(source))
                {
                    playing.Add(source);
                }

                break;
            case AudioRequestKind.Stop:
                mixer.Stop(source);
                playing.Remove(source);
                break;
            case AudioRequestKind.PlayOnce when request.Clip is { } once:
                mixer.Play(Samples(once.Name), null, false, Levels.VolumeOf(once, source.Volume), 1f, source.Priority);
                break;
        }
    }

    private float[] Samples(string name)
    {
        if (clips.TryGetValue(name, out var samples))
        {
            return samples;
        }

        if (unknownReported.Add(name))
        {
            Log.Warning($"Sound \"{name}\" does not exist ! It plays as a blip; known sounds: {string.Join(", ", GameSounds.All)}.");
        }

        samples = SoundSynth.Make(name);
        clips[name] = samples;
        return samples;
    }
}
