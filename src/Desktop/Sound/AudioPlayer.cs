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
    private readonly List<AudioRequest> batch = [];
    private readonly List<AudioRequest> oneShots = [];
    private readonly Dictionary<string, int> oneShotIndex = new(StringComparer.Ordinal);
    private readonly List<AudioSource> musicStopping = [];
    private bool hushed;
    private SoundListener? listener;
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

    /// <summary>Mixes the next samples of each side, as the device hears them.</summary>
    public void Render(Span<float> left, Span<float> right)
    {
        if (!rendering)
        {
            throw new InvalidOperationException("This audio player plays to a device; only a player made for rendering renders.");
        }

        mixer.MixStereo(left, right);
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
        foreach (var name in GameSounds.All.Where(n => !LiveSounds.IsLive(n)))
        {
            clips[Key(name, "")] = SoundSynth.Make(name);
        }

        foreach (var material in GameSounds.Materials.All)
        {
            clips[Key(GameSounds.Hit, material)] = SoundSynth.Make(GameSounds.Hit, material);
            clips[Key(GameSounds.Rubble, material)] = SoundSynth.Make(GameSounds.Rubble, material);
        }
    }

    private static string Key(string name, string variant) => variant.Length == 0 ? name : name + "/" + variant;

    /// <summary>Once a frame, after the game has stepped.</summary>
    public void Update(AudioSystem audio)
    {
        audio.TakeRequests(batch);
        foreach (var request in batch)
        {
            if (request.Kind == AudioRequestKind.Play && SoundLevels.IsMusic(request.Clip))
            {
                Log.Info($"Music starts at {(int)MathF.Round(Levels.VolumeOf(request.Clip, request.Source.Volume) * Levels.Master * 100f)} % of full volume.");
            }
        }

        if (Silent)
        {
            NoteSilentRequests(batch);
            return;
        }

        mixer.Paused = audio.ListenerPaused;
        listener = audio.Listener;
        if (audio.WorldHushed && !hushed)
        {
            // The level is over: the machines and the site fade out under the result.
            mixer.Release(SoundBus.World);
            playing.RemoveAll(p => p.Bus == SoundBus.World);
        }

        hushed = audio.WorldHushed;
        foreach (var request in batch)
        {
            Apply(request);
        }

        PlayOneShots();
        foreach (var stopping in musicStopping)
        {
            mixer.Stop(stopping);
            playing.Remove(stopping);
        }

        musicStopping.Clear();
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var source = playing[i];
            if (source.IsDestroyed || !source.IsPlaying)
            {
                mixer.Stop(source);
                playing.RemoveAt(i);
                continue;
            }

            var place = PlacementOf(source);
            float volume = Levels.VolumeOf(source.Clip, source.Volume) * place.Gain;
            if (!mixer.IsPlaying(source))
            {
                // A lasting sound that lost its voice (or never got one) to louder ones waits and
                // comes back once it is among the loudest again; a clip played out is done.
                if (!Lasting(source) || source.Clip is not { } clip || !mixer.WouldTake(volume, source.Priority, source.Bus) || !Start(source, clip))
                {
                    if (!Lasting(source))
                    {
                        playing.RemoveAt(i);
                    }
                }

                continue;
            }

            mixer.Adjust(source, volume, source.Pitch, source.Load, place.Pan);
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
        if (hushed && source.Bus == SoundBus.World && request.Kind != AudioRequestKind.Stop)
        {
            return;
        }

        switch (request.Kind)
        {
            case AudioRequestKind.Play when request.Clip is { } clip:
                if ((Start(source, clip) || Lasting(source)) && !playing.Contains(source))
                {
                    playing.Add(source);
                }

                break;
            case AudioRequestKind.Stop when SoundLevels.IsMusic(request.Clip):
                // Held to the end of the frame: a scene that follows with its own music takes this one over.
                musicStopping.Add(source);
                break;
            case AudioRequestKind.Stop:
                mixer.Stop(source);
                playing.Remove(source);
                break;
            case AudioRequestKind.PlayOnce when request.Clip is { } once:
                // One of each sound a frame: two identical sounds at once only make one louder, with a click.
                string key = Key(once.Name, once.Variant);
                if (oneShotIndex.TryGetValue(key, out int earlier))
                {
                    // The louder of the two is kept, with its own place.
                    var first = oneShots[earlier];
                    if (request.Volume > first.Volume)
                    {
                        oneShots[earlier] = request;
                    }
                }
                else
                {
                    oneShotIndex[key] = oneShots.Count;
                    oneShots.Add(request);
                }

                break;
        }
    }

    // A loop or a sound made as it plays goes on until stopped; anything else plays out once.
    private static bool Lasting(AudioSource source) => source.Loop || (source.Clip is { } clip && LiveSounds.IsLive(clip.Name));

    // How a source is heard from the listener: a placed one by where it (or its one-shot) is.
    private SoundPlacement PlacementOf(AudioSource source, System.Numerics.Vector3? at = null) =>
        source.Placed && listener is { } ear ? SoundSpace.Place(ear, source.HeardFrom(at)) : SoundPlacement.Unplaced;

    private bool Start(AudioSource source, AudioClip clip)
    {
        var place = PlacementOf(source);
        float volume = Levels.VolumeOf(clip, source.Volume) * place.Gain;
        if (SoundLevels.IsMusic(clip) && musicStopping.Find(m => ReferenceEquals(m.Clip, clip) || m.Clip?.Name == clip.Name) is { } before
            && mixer.HandOver(before, source))
        {
            musicStopping.Remove(before);
            playing.Remove(before);
            mixer.Adjust(source, volume, source.Pitch);
            return true;
        }

        if (LiveSounds.Create(clip) is { } live)
        {
            return mixer.Play(live, source, volume, source.Pitch, source.Load, source.Priority, source.Bus, place.Pan);
        }

        return mixer.Play(Samples(clip), source, source.Loop, volume, source.Pitch, source.Priority, source.Bus, place.Pan);
    }

    private void PlayOneShots()
    {
        foreach (var once in oneShots)
        {
            var clip = once.Clip!;
            var place = PlacementOf(once.Source, once.At);
            mixer.Play(Samples(clip), null, false, Levels.VolumeOf(clip, once.Volume) * place.Gain, once.Pitch, once.Source.Priority, once.Source.Bus, place.Pan);
        }

        oneShots.Clear();
        oneShotIndex.Clear();
    }

    private float[] Samples(AudioClip clip)
    {
        string name = clip.Name;
        if (clips.TryGetValue(Key(name, clip.Variant), out var samples) || (clip.Variant.Length > 0 && clips.TryGetValue(name, out samples)))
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
