using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Gameplay;
using Sitework.Game.Ghosts;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Vehicles;
using Sitework.Game.World;

namespace Sitework.Game.Records;

/// <summary>
/// Counts what a level run does, for the records: the metres each machine drives, the loads the
/// crane sets on a truck, the pieces knocked off, the rocks brought into a bay; and once the run
/// ends (won, lost, or left), hands it to the host's <see cref="RecordKeeper"/> and shows the
/// achievements it unlocked. Idle in a host that keeps no records.
/// </summary>
public sealed class RunTally : Component
{
    /// <summary>A move longer than this in one step is a jump (a machine put in place), not driving.</summary>
    public const float LongestStep = 2f;

    private readonly Dictionary<string, MachineTally> machines = new(StringComparer.Ordinal);
    private readonly List<(LoadArrivalReport Report, bool Seen)> loads = [];
    private readonly List<(Parking_Trigger Bay, int Seen)> rockBays = [];
    private readonly List<Fracturable> buildings = [];
    private RecordKeeper? keeper;
    private SceneObject? lastVehicle;
    private Vector3 lastPosition;
    private string craneName = "Tower Crane";
    private bool kept;

    public Kesto_GameController? Controller { get; set; }

    public AchievementToast? Toast { get; set; }

    /// <summary>The level's record as it stood before this run; null for a first try, or in a host that keeps no records.</summary>
    public LevelRecord? Before { get; private set; }

    /// <summary>The run as counted so far (or as kept, once it ended).</summary>
    public RunSummary? Kept { get; private set; }

    /// <summary>What each machine has done in the run so far.</summary>
    public IReadOnlyDictionary<string, MachineTally> Machines => machines;

    protected override void OnStart()
    {
        keeper = RecordKeeper.Of(Host) is { Enabled: true } k ? k : null;
        if (keeper is null || Controller is null)
        {
            Enabled = false;
            return;
        }

        Before = RecordsFile.Load().Of(GameManager.Instance.Level)?.Copy();
        foreach (var line in Scene.FindComponents<AgainstBestLine>(includeInactive: true))
        {
            line.BestBefore = Before?.BestSeconds;
        }

        foreach (var report in Scene.FindComponents<LoadArrivalReport>(includeInactive: true))
        {
            loads.Add((report, report.Reported));
        }

        foreach (var bay in Scene.FindComponents<Parking_Trigger>(includeInactive: true))
        {
            if (bay.rocks_trigger)
            {
                rockBays.Add((bay, bay.RocksIn));
            }
        }

        foreach (var building in Scene.FindComponents<Fracturable>(includeInactive: true))
        {
            building.Detached += OnDetached;
            buildings.Add(building);
        }

        if (Scene.FindComponent<Crane_Controller>() is { } crane)
        {
            craneName = crane.Owner.Name;
        }
    }

    protected override void OnAfterFrame()
    {
        if (kept || Controller is not { } controller)
        {
            return;
        }

        // The machine the player drives now: the level's vehicle, or a truck it handed over to.
        Drive(Vehicle.CurrentOf(Scene)?.Owner ?? controller.DrivenVehicle);
        for (int i = 0; i < loads.Count; i++)
        {
            if (!loads[i].Seen && loads[i].Report.Reported)
            {
                loads[i] = (loads[i].Report, true);
                Add(craneName, new MachineTally(0, 1, 0, 0));
            }
        }

        for (int i = 0; i < rockBays.Count; i++)
        {
            var (bay, seen) = rockBays[i];
            if (bay.RocksIn > seen)
            {
                Add(MachineName, new MachineTally(0, 0, 0, bay.RocksIn - seen));
                rockBays[i] = (bay, bay.RocksIn);
            }
        }

        if (controller.Outcome != LevelOutcome.Running)
        {
            Keep(controller.Outcome == LevelOutcome.Won);
        }
    }

    // A run left before it ended (Retry, the menu) still counts as a try.
    protected override void OnDestroyed()
    {
        foreach (var building in buildings)
        {
            building.Detached -= OnDetached;
        }

        if (keeper is not null && !kept)
        {
            Keep(won: false);
        }
    }

    private string MachineName => lastVehicle?.Name ?? ChosenMachine;

    private static string ChosenMachine
    {
        get
        {
            var all = SelectableVehicles.All;
            return all[Math.Clamp(GameManager.Instance.CurrentPlayer, 0, all.Count - 1)].Name;
        }
    }

    private void Drive(SceneObject? vehicle)
    {
        if (vehicle is null)
        {
            lastVehicle = null;
            return;
        }

        var position = vehicle.Transform.Position;
        if (vehicle == lastVehicle)
        {
            float metres = Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(lastPosition.X, lastPosition.Z));
            if (metres > 0f && metres < LongestStep)
            {
                Add(vehicle.Name, new MachineTally(metres, 0, 0, 0));
            }
        }

        lastVehicle = vehicle;
        lastPosition = position;
    }

    private void OnDetached(Chunk chunk)
    {
        if (!kept)
        {
            Add(MachineName, new MachineTally(0, 0, 1, 0));
        }
    }

    private void Add(string machine, MachineTally tally) =>
        machines[machine] = machines.TryGetValue(machine, out var so) ? so.Plus(tally) : tally;

    private void Keep(bool won)
    {
        kept = true;
        var controller = Controller!;
        var level = controller.CurrentLevelData;
        float full = level is null ? 0f : level.Seconds + (level.Minutes * 60f);
        Kept = new RunSummary(
            controller.Level,
            ChosenMachine,
            won,
            won ? controller.PlayedSeconds : 0,
            won && level is not null ? Frontend.LevelMarks.Earned(controller, level) : 0,
            controller.IsTimed && full > 0 ? controller.LevelTime / full * 100f : null,
            new Dictionary<string, MachineTally>(machines, StringComparer.Ordinal));
        var unlocked = keeper!.Keep(Kept);
        foreach (var achievement in unlocked)
        {
            Toast?.Show(achievement);
        }
    }
}
