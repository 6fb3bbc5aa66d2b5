using Sitework.Desktop.Sound;
using Sitework.Engine.Hosting;

namespace Sitework.Tests.Desktop;

/// <summary>Steps a headless host a display frame at a time and renders what its audio player mixes into one long recording.</summary>
internal sealed class SoundRecorder : IDisposable
{
    public const float Frame = 1f / 60f;
    public const int PerFrame = SoundSynth.SampleRate / 60;

    private readonly float[] block = new float[PerFrame];

    public SoundRecorder(GameHost host)
    {
        Host = host;
        Player = AudioPlayer.ForRendering();
        Player.SetVolumes(100, 100, 100);
    }

    public GameHost Host { get; }

    public AudioPlayer Player { get; }

    public List<float> Samples { get; } = [];

    /// <summary>Where the recording stands now, to measure from later.</summary>
    public int Mark => Samples.Count;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Host.Step(Frame);
            Player.Update(Host.Audio);
            Player.Render(block);
            Samples.AddRange(block);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Frame));

    /// <summary>Records frame by frame until <paramref name="done"/> holds; false when it never did within <paramref name="maxSeconds"/>.</summary>
    public bool Until(Func<bool> done, float maxSeconds)
    {
        for (int i = 0; i < maxSeconds / Frame; i++)
        {
            if (done())
            {
                return true;
            }

            Frames(1);
        }

        return done();
    }

    public float[] From(int mark, int count = int.MaxValue) => [.. Samples.Skip(mark).Take(count)];

    public float[] Last(float seconds) => From(Math.Max(0, Samples.Count - (int)(seconds * SoundSynth.SampleRate)));

    public void Dispose() => Player.Dispose();
}
