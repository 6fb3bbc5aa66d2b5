using System.Numerics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Game.Gameplay;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// Designer wiring for the dump truck levels: when the level starts it lays the level's rocks in the
/// truck's bed, where they ride along with it; once the bed is tipped far enough it lets them go, so
/// they roll out at the back. Lives under the level's own objects, so only that level loads the truck.
/// </summary>
public sealed class TippingLoad : Component
{
    /// <summary>How far the bed must be tipped (0 lowered, 1 fully raised) before the rocks come loose.</summary>
    public const float LooseFromShare = 0.3f;

    public Dump_Bed_Controller? Bed { get; set; }

    /// <summary>The rocks and where each lies in the bed (in the bed's own space).</summary>
    public List<(SceneObject Rock, Vector3 InBed)> Load { get; } = [];

    public bool Released { get; private set; }

    protected override void OnStart()
    {
        if (Bed?.Bed is not { } bed)
        {
            Sitework.Engine.Diagnostics.Log.Error($"{Owner.Name}: the dump bed to load is not set !");
            return;
        }

        foreach (var (rock, inBed) in Load)
        {
            rock.Transform.SetParent(bed.Transform, keepWorldPose: false);
            rock.Transform.LocalPosition = inBed;
        }
    }

    protected override void OnFrame()
    {
        if (Released || Bed is null || Bed.TipShare < LooseFromShare)
        {
            return;
        }

        Released = true;
        foreach (var (rock, _) in Load)
        {
            // Back among the level's objects, where it is a loose body again.
            rock.Transform.SetParent(Owner.Transform, keepWorldPose: true);
            rock.Get<Body>()?.WakeUp();
        }
    }
}
