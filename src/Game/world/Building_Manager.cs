using System.Collections;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Timing;
using Sitework.Engine.Tweens;
using Sitework.Engine.UI;
using Sitework.Game.Play;

namespace Sitework.Game.World;

/// <summary>
/// The building site of construction mode, on the unloading bay's trigger volume. One building
/// rises over the crane levels, a stage each as its file says: each level's delivery, parked in the bay until the bar fills, shows
/// the material at the site, switches the building camera on and assembles that level's stage
/// piece by piece, then reports the objective done.
/// </summary>
public sealed class Building_Manager : Component
{
    public SceneObject? building_Under_Construction;
    public SceneObject?[] building_materials_Construction_Site = [];
    public SceneObject?[] building_materials_Construction_Site_Animated = [];
    public SceneObject?[] building_materials_Pickup_Site = [];
    public SceneObject? building_cam;
    public SceneObject? parking_point;
    public int count;
    public int level;
    public Picture? parking_Fill_Bar;
    public bool isparking;
    public SceneObject? PLAYER_cAR;
    public SceneObject? Crane;
    public SceneObject? Player;

    // Once the stage has started to build, the bay is done: driving out and back in again must not
    // build (and report) the same stage twice.
    private bool building;

    /// <summary>From the moment the bar is full until the stage stands: the building camera's shot.</summary>
    public bool IsBuilding => building;

    // The driven vehicle's colliders on the bay: it counts as parked while any of them is.
    private readonly HashSet<Collider> driverColliders = [];

    protected override void OnStart()
    {
        var game = GameManager.Instance;
        var stage = Sitework.Game.Scenes.Levels.LevelInPlay.Of(Scene).Definition?.HouseStage;
        if (stage is null)
        {
            // A construction level without a delivery has no use for the site; other modes leave it be.
            if (game.Mode == PlayMode.Construction)
            {
                Owner.Active = false;
            }

            return;
        }

        level = stage.Value;
        if (building_Under_Construction is not null)
        {
            for (int i = 0; i < level && i < building_Under_Construction.ChildCount; i++)
            {
                building_Under_Construction.Child(i).Active = true;
            }
        }

        Switch(At(building_materials_Pickup_Site, level), true);
        if (parking_Fill_Bar is not null)
        {
            parking_Fill_Bar.FillAmount = 0f;
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (building || !DrivenVehicle.IsDriven(other))
        {
            return;
        }

        driverColliders.Add(other);
        PLAYER_cAR = other.Root;
        isparking = true;
        Switch(BarPanel, true);
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (other.Tag != "Player")
        {
            return;
        }

        // The truck is still on the bay while its hull or its bed is.
        driverColliders.Remove(other);
        if (driverColliders.Count > 0)
        {
            return;
        }

        isparking = false;
        Switch(BarPanel, false);
    }

    protected override void OnFrame()
    {
        if (!isparking || parking_Fill_Bar is null)
        {
            return;
        }

        parking_Fill_Bar.FillAmount += Clock.FrameTime * 0.1f;
        if (parking_Fill_Bar.FillAmount >= 1f)
        {
            isparking = false;
            building = true;
            Switch(BarPanel, false);
            StartRoutine(build_delay());
        }
    }

    private SceneObject? BarPanel => parking_Fill_Bar?.Owner.Parent;

    private IEnumerator build_delay()
    {
        Switch(At(building_materials_Construction_Site, level), true);
        yield return Wait.Seconds(1f);
        Switch(building_cam, true);
        yield return Wait.Seconds(1.5f);
        Switch(At(building_materials_Construction_Site_Animated, level), true);
        StartRoutine(build_Animate_delay());
    }

    private IEnumerator build_Animate_delay()
    {
        var stage = At(building_materials_Construction_Site_Animated, level);
        int pieces = stage?.ChildCount ?? 0;
        if (count < pieces)
        {
            yield return Wait.Seconds(2f);
            if (stage!.Child(count).Get<TweenAnimation>() is { } piece)
            {
                piece.Play();
                BuildTick.Play(Owner, piece.Owner);
            }

            count++;
            if (count < pieces)
            {
                StartRoutine(build_Animate_delay());
                yield break;
            }
        }

        yield return Wait.Seconds(2f);
        GameManager.Instance.TaskComplete();
    }

    private static SceneObject? At(SceneObject?[] items, int index) =>
        index >= 0 && index < items.Length ? items[index] : null;

    private static void Switch(SceneObject? obj, bool on)
    {
        if (obj is not null)
        {
            obj.Active = on;
        }
    }
}
