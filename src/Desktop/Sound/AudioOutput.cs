using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sitework.Engine.Diagnostics;

namespace Sitework.Desktop.Sound;

/// <summary>
/// The sound device: one stereo raylib stream whose callback pulls samples from the mixer on the device's
/// own thread. When there is no device the game runs silent, saying so once.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    private const int BufferFrames = 1024;

    private static Mixer? active;

    private readonly AudioStream stream;

    private AudioOutput(AudioStream stream, Mixer mixer)
    {
        this.stream = stream;
        active = mixer;
    }

    /// <summary>Opens the device and starts pulling from <paramref name="mixer"/>; null when there is no sound device.</summary>
    public static AudioOutput? Open(Mixer mixer)
    {
        if (!HasSoundSystem())
        {
            Log.Warning("No sound system is installed (neither ALSA nor PulseAudio); the game runs silent.");
            return null;
        }

        AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No sound device could be opened; the game runs silent.");
            return null;
        }

        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Warning("The sound device refused the game's audio stream; the game runs silent.");
            Raylib.CloseAudioDevice();
            return null;
        }

        var output = new AudioOutput(stream, mixer);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        Log.Info("Sound device ready.");
        return output;
    }

    /// <summary>
    /// On Linux the sound backend needs ALSA or PulseAudio; without either it falls back to a null
    /// device that reports itself ready and plays into nothing, so ask for the libraries first.
    /// </summary>
    private static bool HasSoundSystem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        foreach (var library in new[] { "libasound.so.2", "libpulse.so.0" })
        {
            if (NativeLibrary.TryLoad(library, out var handle))
            {
                NativeLibrary.Free(handle);
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        active = null;
        Raylib.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        // Two samples a frame: left, then right.
        var output = new Span<float>(buffer, 2 * (int)frames);
        try
        {
            if (active is { } mixer)
            {
                mixer.MixStereo(output);
                return;
            }
        }
        catch
        {
            // Never throw into the audio thread; a silent buffer is the fallback.
        }

        output.Clear();
    }
}

/// <summary>
/// The ALSA library prints its own complaints to the terminal when there is no sound card. They say
/// nothing our one warning does not, so its error handler is replaced by one that stays quiet.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa) || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        // The handler is variadic in C; ignoring the variable arguments is safe on the callee side.
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        _ = set(&Ignore);
        // The library stays loaded: the sound backend opens the same one and must find our handler there.
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
