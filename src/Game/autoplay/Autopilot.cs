using System.Collections;
using System.Numerics;
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.Timing;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.Autoplay;

/// <summary>
/// A scripted player. It works the game only through the player's own input: the gamepad axes
/// for driving, held keys, and pointer presses on the on-screen buttons. Level scripts are
/// routines made of its steps; the play-through tests and the demo mode run the same scripts.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>The script to run when the component starts.</summary>
    public Func<Autopilot, IEnumerator>? Script { get; set; }

    /// <summary>Whether the script has run to its end.</summary>
    public bool Finished { get; private set; }

    /// <summary>The last step that gave up (timed out), for test messages.</summary>
    public string? Failure { get; private set; }

    /// <summary>What the player is doing now, in words, for the watchdog's report.</summary>
    public string? Doing { get; private set; }

    public Vehicle? Driven => Vehicle.CurrentOf(Scene);

    protected override void OnStart()
    {
        // Every scripted run is watched, so a stall is reported rather than sat out in silence.
        if (Owner.Get<ScriptWatchdog>() is null)
        {
            Owner.Add<ScriptWatchdog>();
        }

        if (Script is not null)
        {
            StartRoutine(RunScript(Script));
        }
    }

    protected override void OnDisabled() => ReleaseDriving();

    /// <summary>
    /// Drives the current vehicle to a point on the ground and stops there; a point behind it and
    /// nearer than <paramref name="backUpWithin"/> metres is reached in reverse. Wedged against
    /// something, it backs off turning away and tries again, or with <paramref name="stopWhenStuckFor"/>
    /// stops where it is after that many seconds without headway (a push that has met its match).
    /// </summary>
    public IEnumerator DriveTo(Vector3 target, float arriveRadius = 2f, float cruise = 7f, float timeout = 90f, float backUpWithin = 12f, float? stopWhenStuckFor = null)
    {
        double giveUp = Clock.TimeSinceStart + timeout;
        float stuckFor = 0f;
        Doing = $"driving to ({target.X:0.0}, {target.Z:0.0})";
        while (Clock.TimeSinceStart < giveUp)
        {
            var vehicle = Driven;
            if (vehicle is null)
            {
                yield return null;
                continue;
            }

            var pose = vehicle.Transform;
            var local = pose.InverseTransformPoint(target);
            float distance = new Vector2(local.X, local.Z).Length();
            if (distance <= arriveRadius)
            {
                break;
            }

            // The model faces -Z: the target's bearing is positive to the right.
            float bearing = MathF.Atan2(local.X, -local.Z) * 180f / MathF.PI;
            float speed = vehicle.ForwardSpeed;
            bool behind = MathF.Abs(bearing) > 110f && distance < backUpWithin;
            float wanted = MathF.Min(cruise, 1.5f + (distance * 0.6f));
            if (behind)
            {
                // Close behind: back up towards it rather than turning a full circle.
                float backBearing = bearing > 0 ? bearing - 180f : bearing + 180f;
                SetDriving(steer: -Math.Clamp(backBearing / 35f, -1f, 1f), throttle: 0f, brake: speed > -wanted ? 0.7f : 0f);
            }
            else
            {
                float steer = Math.Clamp(bearing / 35f, -1f, 1f);
                float slowForTurn = MathF.Abs(bearing) > 45f ? 0.5f : 1f;
                float throttle = CruiseThrottle(vehicle, wanted * slowForTurn);
                float brake = speed > (wanted * slowForTurn) + 2f ? 0.6f : 0f;
                SetDriving(steer, throttle, brake);
            }

            stuckFor = MathF.Abs(speed) < 0.2f ? stuckFor + Clock.FrameTime : 0f;
            if (stuckFor > stopWhenStuckFor)
            {
                break;
            }

            if (stuckFor > 3f)
            {
                // Wedged against something: reverse a little, turning away, then try again.
                stuckFor = 0f;
                yield return Reverse(1.2f, bearing > 0 ? -1f : 1f);
            }

            yield return null;
        }

        if (Clock.TimeSinceStart >= giveUp)
        {
            Failure = $"could not reach {target}";
        }

        yield return StopHere();
    }

    /// <summary>
    /// Backs the current vehicle to a point behind it and stops there, steering its tail onto the
    /// point: a wheeled machine's tail swings the way its wheels are turned, a tracked one's the other
    /// way, as its tracks turn it on the spot whichever way it rolls.
    /// </summary>
    public IEnumerator BackTo(Vector3 target, float arriveRadius = 1f, float speed = 2.5f, float timeout = 30f)
    {
        double giveUp = Clock.TimeSinceStart + timeout;
        Doing = $"backing to ({target.X:0.0}, {target.Z:0.0})";
        while (Clock.TimeSinceStart < giveUp && Driven is { } vehicle)
        {
            var local = vehicle.Transform.InverseTransformPoint(target);
            float distance = new Vector2(local.X, local.Z).Length();
            if (distance <= arriveRadius || local.Z < 0f)
            {
                break;
            }

            // The tail faces +Z: the point's bearing from it, positive to the tail's left (the machine's right).
            // A wheeled machine steers backing up as a car does; a tracked one turns the same way either way.
            float tailBearing = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
            float sign = vehicle.Tuning.Drive == DriveKind.Tracks ? -1f : 1f;
            float wanted = MathF.Min(speed, 0.8f + (distance * 0.5f));
            SetDriving(sign * Math.Clamp(tailBearing / 35f, -1f, 1f), 0f, vehicle.ForwardSpeed > -wanted ? 0.7f : 0f);
            yield return null;
        }

        yield return StopHere();
    }

    /// <summary>
    /// The pad's throttle for a speed: full while below it (full pull, also against a load), at it
    /// the share of the top speed that holds it (a part-pressed trigger drives at that share), so
    /// the machine cruises rather than surging on the gas and stopping off it.
    /// </summary>
    private static float CruiseThrottle(Vehicle vehicle, float speed) =>
        vehicle.ForwardSpeed < speed ? 1f : Math.Clamp(speed / MathF.Max(0.1f, vehicle.Tuning.TopSpeed), 0.05f, 1f);

    /// <summary>Brakes until the vehicle stands still: the brake pedal stops it going forwards, the gas going backwards.</summary>
    public IEnumerator StopHere(float timeout = 6f)
    {
        double giveUp = Clock.TimeSinceStart + timeout;
        while (Clock.TimeSinceStart < giveUp && MathF.Abs(Driven?.ForwardSpeed ?? 0f) > 0.15f)
        {
            // The brake pedal reverses a vehicle that is already rolling backwards.
            bool backwards = Driven?.ForwardSpeed < 0f;
            SetDriving(0f, backwards ? 1f : 0f, backwards ? 0f : 1f);
            yield return null;
        }

        ReleaseDriving();
    }

    /// <summary>Waits, with hands off the controls, until a condition holds.</summary>
    public IEnumerator Until(Func<bool> condition, float timeout = 60f, string? what = null)
    {
        ReleaseDriving();
        Doing = "waiting for " + (what ?? "a condition");
        double giveUp = Clock.TimeSinceStart + timeout;
        while (!condition())
        {
            if (Clock.TimeSinceStart >= giveUp)
            {
                Failure = $"gave up waiting for {what ?? "a condition"}";
                yield break;
            }

            yield return null;
        }
    }

    public IEnumerator Pause(float seconds)
    {
        ReleaseDriving();
        yield return Wait.Seconds(seconds);
    }

    /// <summary>Holds a key down for a while, as a player holding it would.</summary>
    public IEnumerator Hold(Key key, float seconds)
    {
        Input.SetKey(key, true);
        yield return Wait.Seconds(seconds);
        Input.SetKey(key, false);
        yield return null;
    }

    /// <summary>Presses and releases the pointer over a button.</summary>
    public IEnumerator Click(Button? button) => PressOver(button, 0f);

    /// <summary>Presses the pointer over a button, keeps it down for a while, then lets go.</summary>
    public IEnumerator PressOver(Button? button, float seconds)
    {
        if (button is null || !button.IsLive)
        {
            Failure = $"no button to press ({button?.Name ?? "none"})";
            yield break;
        }

        Doing = "pressing " + button.Name;
        var screen = Host.Ui.CanvasToScreen(button.Rect.Center);
        Input.MovePointer(screen);
        yield return null;
        Input.SetPointerButton(PointerButton.Primary, true);
        yield return null;
        if (seconds > 0f)
        {
            yield return Wait.Seconds(seconds);
        }

        Input.SetPointerButton(PointerButton.Primary, false);
        yield return null;
    }

    /// <summary>Presses the pointer over a button and keeps it down while a condition holds, for at most a while.</summary>
    public IEnumerator PressWhile(Button? button, Func<bool> keepGoing, float maxSeconds)
    {
        if (button is null || !button.IsLive)
        {
            Failure = $"no button to press ({button?.Name ?? "none"})";
            yield break;
        }

        Doing = "pressing " + button.Name;
        Input.MovePointer(Host.Ui.CanvasToScreen(button.Rect.Center));
        yield return null;
        Input.SetPointerButton(PointerButton.Primary, true);
        double until = Clock.TimeSinceStart + maxSeconds;
        do
        {
            yield return null;
        }
        while (keepGoing() && Clock.TimeSinceStart < until);

        Input.SetPointerButton(PointerButton.Primary, false);
        yield return null;
    }

    private IEnumerator Reverse(float seconds, float steer)
    {
        double until = Clock.TimeSinceStart + seconds;
        while (Clock.TimeSinceStart < until)
        {
            SetDriving(steer, 0f, 1f);
            yield return null;
        }

        ReleaseDriving();
    }

    private IEnumerator RunScript(Func<Autopilot, IEnumerator> script)
    {
        yield return StartRoutine(script(this));
        ReleaseDriving();
        Finished = true;
    }

    private void SetDriving(float steer, float throttle, float brake)
    {
        Input.SetAxis(PadAxis.Steer, steer);
        Input.SetAxis(PadAxis.Throttle, throttle);
        Input.SetAxis(PadAxis.Brake, brake);
    }

    private void ReleaseDriving() => SetDriving(0f, 0f, 0f);
}
