using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Gameplay;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// Lets a hint go once the player has acted on it: <see cref="PlayedFor"/> seconds of driving or
/// working the crane or excavator (or, for the swipe hint, the recognised swipe) start its fade,
/// and its own <see cref="FadeAway"/> lets it go after a while in any case. Only the swipe saves
/// that the swipe hint has been done; <see cref="Swipe_detect"/> keeps watching after it has gone.
/// </summary>
public sealed class RetiresWhenPlayed : Component
{
    /// <summary>Seconds of play (driving, steering, working a machine's part) that retire the swipe hint.</summary>
    public const float SwipeHintPlayedFor = 3f;

    /// <summary>Seconds of play that retire this hint.</summary>
    public float PlayedFor { get; set; } = SwipeHintPlayedFor;

    /// <summary>The swipe watcher; the one on this object when not set.</summary>
    public Swipe_detect? Swipe { get; set; }

    public FadeAway? Fade { get; set; }

    /// <summary>Seconds of play counted while the hint has shown.</summary>
    public float Played { get; private set; }

    private List<Crane_Controller>? cranes;
    private List<Excavator_Controller>? excavators;

    protected override void OnEnabled() => Played = 0f;

    protected override void OnFrame()
    {
        if (Fade is null)
        {
            return;
        }

        // Only play while the hint is up counts: a hint that waited its turn is still read first.
        if ((Fade.Hides ?? Owner).ActiveInHierarchy && Playing())
        {
            Played += Clock.FrameTime;
        }

        Swipe ??= Owner.Get<Swipe_detect>();
        if (Swipe is { swiped: true } || Played >= PlayedFor)
        {
            Fade.FadeNow();
        }
    }

    // The player's hands on the controls this frame: the driven vehicle's pedals or steering, a machine part's arrows.
    private bool Playing()
    {
        if (Vehicle.CurrentOf(Scene) is { } driven && (driven.Throttle != 0f || driven.Steer != 0f))
        {
            return true;
        }

        // Looked up once, by a walk that makes no garbage beyond the two lists.
        cranes ??= Scene.CollectComponents(new List<Crane_Controller>(), includeInactive: true);
        excavators ??= Scene.CollectComponents(new List<Excavator_Controller>(), includeInactive: true);
        foreach (var c in cranes)
        {
            if (c.IsLive && (c.Positive_axis || c.Negative_axis))
            {
                return true;
            }
        }

        foreach (var e in excavators)
        {
            if (e.IsLive && (e.Positive_axis || e.Negative_axis))
            {
                return true;
            }
        }

        return false;
    }
}
