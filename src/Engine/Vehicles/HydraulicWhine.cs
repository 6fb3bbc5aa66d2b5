using System.Numerics;
using Sitework.Engine.Audio;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Vehicles;

/// <summary>
/// The whine of a machine's hydraulics: a loop that plays while any of the watched parts (a crane's
/// base, trolley and hook, an excavator's base and arm) is moving, and stops a moment after they
/// all stand still.
/// </summary>
public sealed class HydraulicWhine : Component
{
    /// <summary>Seconds the whine goes on after the last movement, so a stuttering part does not chop it.</summary>
    public const float Linger = 0.15f;

    private readonly Dictionary<SceneObject, (Vector3 Position, Quaternion Rotation)> last = [];
    private AudioSource? speaker;
    private float sinceMoved = float.PositiveInfinity;

    public AudioClip? Clip { get; set; }

    /// <summary>The parts whose movement is heard.</summary>
    public List<SceneObject> Parts { get; } = [];

    public bool Whining => speaker is { IsPlaying: true };

    protected override void OnAfterFrame()
    {
        if (Clip is null || Clock.FrameTime <= 0f)
        {
            return;
        }

        bool moved = false;
        foreach (var part in Parts)
        {
            if (part.IsDestroyed)
            {
                continue;
            }

            var pose = (part.Transform.LocalPosition, part.Transform.LocalRotation);
            if (last.TryGetValue(part, out var before) && part.ActiveInHierarchy
                && (Vector3.DistanceSquared(before.Position, pose.LocalPosition) > 1e-8f || MathF.Abs(Quaternion.Dot(before.Rotation, pose.LocalRotation)) < 0.999999f))
            {
                moved = true;
            }

            last[part] = pose;
        }

        sinceMoved = moved ? 0f : sinceMoved + Clock.FrameTime;
        speaker ??= Owner.Get<AudioSource>() ?? Owner.Add<AudioSource>(a =>
        {
            a.Loop = true;
            a.Priority = 100;
            a.Volume = 0.5f;
        });
        speaker.Clip = Clip;
        if (sinceMoved <= Linger)
        {
            if (!speaker.IsPlaying)
            {
                speaker.Play();
            }
        }
        else
        {
            speaker.Stop();
        }
    }
}
