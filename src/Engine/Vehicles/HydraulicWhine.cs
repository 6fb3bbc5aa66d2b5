using System.Numerics;
using Sitework.Engine.Audio;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Vehicles;

/// <summary>What a machine's controls ask of its hydraulics, read by <see cref="HydraulicWhine"/>.</summary>
public interface IHydraulicControl
{
    /// <summary>How hard a lever is held this frame, 0 (let go) to 1.</summary>
    float Demand { get; }

    /// <summary>What the hydraulics carry besides the parts themselves, 0..1 (a load on the hook, a breaker on the arm).</summary>
    float Payload { get; }
}

/// <summary>
/// The machine's hydraulics: the pump whines while any watched part (a crane's base, trolley and
/// hook, an excavator's base and arm) moves, higher and louder the faster it moves (the oil flow),
/// harder under load (the pressure), and stops a moment after they all stand still. A lever held
/// against a part that no longer moves (its end stop, or the hook on the ground) blows the relief
/// valve: a squeal until the lever is let go.
/// </summary>
public sealed class HydraulicWhine : Component
{
    /// <summary>Seconds the whine goes on after the last movement, so a stuttering part does not chop it.</summary>
    public const float Linger = 0.15f;

    /// <summary>A part sliding this fast (metres per second) runs the pump flat out.</summary>
    public const float FullLinearSpeed = 2.5f;

    /// <summary>A part turning this fast (radians per second) runs the pump flat out.</summary>
    public const float FullTurnSpeed = 0.6f;

    /// <summary>Seconds a lever must push a part that hardly moves before the relief valve opens.</summary>
    public const float ReliefDelay = 0.12f;

    private readonly Dictionary<SceneObject, (Vector3 Position, Quaternion Rotation)> last = [];
    private AudioSource? speaker;
    private AudioSource? relief;
    private float sinceMoved = float.PositiveInfinity;
    private float blocked;

    public AudioClip? Clip { get; set; }

    /// <summary>Heard from where its object stands (on the machine) rather than everywhere alike.</summary>
    public bool Placed { get; set; }

    /// <summary>The relief valve's squeal; none when null.</summary>
    public AudioClip? ReliefClip { get; set; }

    /// <summary>The parts whose movement is heard.</summary>
    public List<SceneObject> Parts { get; } = [];

    /// <summary>The controls that work those parts; without any, the relief valve never opens.</summary>
    public List<IHydraulicControl> Controls { get; } = [];

    public bool Whining => speaker is { IsPlaying: true };

    public bool Squealing => relief is { IsPlaying: true };

    /// <summary>The oil flow this frame, 0..1, from the fastest part.</summary>
    public float Flow { get; private set; }

    /// <summary>The pressure this frame, 0..1.</summary>
    public float Pressure { get; private set; }

    protected override void OnAfterFrame()
    {
        float dt = Clock.FrameTime;
        if (Clip is null || dt <= 0f)
        {
            return;
        }

        float measured = MeasureFlow(dt, out bool moved);
        Flow += (measured - Flow) * (1f - MathF.Exp(-dt / 0.05f));
        float demand = 0f;
        float payload = 0f;
        foreach (var control in Controls)
        {
            demand = MathF.Max(demand, Math.Clamp(control.Demand, 0f, 1f));
            payload = MathF.Max(payload, Math.Clamp(control.Payload, 0f, 1f));
        }

        // A held lever whose part barely moves is pushing against a stop.
        bool pushing = demand > 0.6f && measured < 0.06f * demand;
        blocked = pushing ? blocked + dt : 0f;
        bool reliefOpen = blocked >= ReliefDelay && !Host.Audio.WorldHushed;
        Pressure = Math.Clamp(0.2f + (0.5f * payload) + (0.3f * demand * (1f - Flow)) + (reliefOpen ? 0.3f : 0f), 0f, 1f);

        sinceMoved = moved ? 0f : sinceMoved + dt;
        speaker ??= Owner.Get<AudioSource>() ?? Owner.Add<AudioSource>(a =>
        {
            a.Loop = true;
            a.Priority = 100;
            a.Volume = 0.5f;
            a.Placed = Placed;
        });
        speaker.Clip = Clip;
        if (sinceMoved <= Linger && !Host.Audio.WorldHushed)
        {
            speaker.Pitch = 0.75f + (0.6f * Flow);
            speaker.Volume = 0.2f + (0.45f * Flow) + (0.15f * Pressure);
            speaker.Load = Pressure;
            if (!speaker.IsPlaying)
            {
                speaker.Play();
            }
        }
        else
        {
            speaker.Stop();
        }

        Relieve(reliefOpen, Pressure);
    }

    private float MeasureFlow(float dt, out bool moved)
    {
        moved = false;
        float flow = 0f;
        foreach (var part in Parts)
        {
            if (part.IsDestroyed)
            {
                continue;
            }

            var pose = (part.Transform.LocalPosition, part.Transform.LocalRotation);
            if (last.TryGetValue(part, out var before) && part.ActiveInHierarchy)
            {
                float slide = Vector3.Distance(before.Position, pose.LocalPosition);
                float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(before.Rotation, pose.LocalRotation)));
                float turn = 2f * MathF.Acos(dot);
                if (slide * slide > 1e-8f || dot < 0.999999f)
                {
                    moved = true;
                }

                flow = MathF.Max(flow, MathF.Max(slide / dt / FullLinearSpeed, turn / dt / FullTurnSpeed));
            }

            last[part] = pose;
        }

        return MathF.Min(1f, flow);
    }

    private void Relieve(bool open, float pressure)
    {
        if (ReliefClip is null)
        {
            return;
        }

        relief ??= Scene.Create("Relief valve", Owner).Add<AudioSource>(a =>
        {
            a.Loop = true;
            a.Priority = 100;
            a.Placed = Placed;
        });
        relief.Clip = ReliefClip;
        if (open)
        {
            relief.Volume = 0.25f + (0.2f * pressure);
            relief.Load = pressure;
            if (!relief.IsPlaying)
            {
                relief.Play();
            }
        }
        else
        {
            relief.Stop();
        }
    }
}
