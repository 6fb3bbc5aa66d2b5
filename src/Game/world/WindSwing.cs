using Sitework.Engine.Scenes;

namespace Sitework.Game.World;

/// <summary>
/// Swings a flag with the wind through the <see cref="rotatearound"/> on its object: a slow
/// back-and-forth about where the wind comes from, with a quicker flutter in the gusts that come
/// and go. It sets the turning speed each physics step so the turn adds up to the swing's angle
/// exactly, on scaled game time (a paused game holds the flag still).
/// </summary>
public sealed class WindSwing : Component
{
    /// <summary>How far either way the flag swings in steady wind, in degrees.</summary>
    public float Swing { get; set; } = 26f;

    /// <summary>Seconds for one slow swing there and back.</summary>
    public float Period { get; set; } = 9f;

    /// <summary>How far a gust throws it on top of the swing, in degrees.</summary>
    public float Gust { get; set; } = 12f;

    private double time;

    /// <summary>The flag's angle off its resting heading at game time <paramref name="t"/>, in degrees.</summary>
    public float AngleAt(double t)
    {
        double slow = Math.Sin(t * Math.Tau / Period);
        // Gusts rise and die away every quarter minute or so; while one blows the flag flutters.
        double gustiness = Math.Pow(Math.Max(0.0, Math.Sin((t * Math.Tau / 16.0) + 0.7)), 2.0);
        double flutter = Math.Sin((t * Math.Tau / 1.3) + 1.0) + (0.5 * Math.Sin(t * Math.Tau / 0.7));
        return (float)((Swing * slow) + (Gust * gustiness * flutter / 1.5));
    }

    protected override void OnPhysicsStep()
    {
        float dt = Clock.PhysicsStepTime;
        if (Owner.Get<rotatearound>() is not { } turner)
        {
            return;
        }

        if (dt <= 0f)
        {
            turner.rotationSpeed = 0f;
            return;
        }

        // The turn over this step is the change of the swing's angle, so the steps add up to the angle.
        turner.rotationSpeed = (AngleAt(time + dt) - AngleAt(time)) / dt;
        time += dt;
    }
}
