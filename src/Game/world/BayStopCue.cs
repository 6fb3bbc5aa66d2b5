using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;

namespace Sitework.Game.World;

/// <summary>
/// Shows the driver where to stop in a bay: when the player's vehicle enters, the stop board at the
/// bay's far end (the end away from where the vehicle came in) lights up; it goes out when the
/// vehicle leaves. The boards are the bay's designer-made children, one at each end of its length.
/// </summary>
public sealed class BayStopCue : Component
{
    public const string PlayerTag = "Player";

    /// <summary>The board at the bay's -Z end and the one at its +Z end.</summary>
    public SceneObject? FrontBoard;
    public SceneObject? BackBoard;

    // A vehicle has several colliders; the bay is left when the last of them is out.
    private readonly HashSet<Collider> inside = [];

    protected override void OnStart() => Show(null);

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Tag != PlayerTag || !inside.Add(other) || inside.Count > 1)
        {
            return;
        }

        // The vehicle came in from the end it is nearest to; the far end is the other one.
        var vehicle = other.AttachedBody?.Owner ?? other.Owner;
        var local = Transform.InverseTransformPoint(vehicle.Transform.Position);
        Show(local.Z > 0f ? FrontBoard : BackBoard);
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (inside.Remove(other) && inside.Count == 0)
        {
            Show(null);
        }
    }

    /// <summary>Which board is lit; none while no vehicle is in the bay.</summary>
    public SceneObject? Lit => FrontBoard is { Active: true } ? FrontBoard : BackBoard is { Active: true } ? BackBoard : null;

    private void Show(SceneObject? board)
    {
        if (FrontBoard is not null)
        {
            FrontBoard.Active = board == FrontBoard;
        }

        if (BackBoard is not null)
        {
            BackBoard.Active = board == BackBoard;
        }
    }
}
