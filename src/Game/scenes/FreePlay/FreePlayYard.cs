using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;
using Sitework.Game.Settings;
using MinimapView = Sitework.Engine.Minimap.Minimap;

namespace Sitework.Game.Scenes.FreePlay;

/// <summary>One machine of the yard: the vehicles drive, the crane is worked from its panel only; a locked one only stands there.</summary>
public sealed record YardMachine(SceneObject Root, string Name, bool Locked, int Price, SceneObject? Panel)
{
    /// <summary>False for a machine that stands where it is (the crane): it gets no pedals and no driving.</summary>
    public bool Drives { get; init; } = true;

    public Vehicle? Vehicle => Drives ? Root.Get<Vehicle>() : null;

    /// <summary>What the camera and the minimap follow: the machine, or for the crane its hook.</summary>
    public SceneObject? CameraTarget { get; init; }

    /// <summary>A viewpoint the camera takes instead of following (the crane operator's seat).</summary>
    public SceneObject? Seat { get; init; }
}

/// <summary>
/// The free-play yard's rules: the player works one machine at a time and the next-machine key
/// (or its button) hands the controls, the camera and the minimap to the next unlocked one; its
/// panel (crane, excavator) and the driving pedals show as it needs them. There is no clock and
/// nothing is won or saved. Pause freezes the yard; reset builds it afresh, keeping the machine in
/// use; leave goes back to the main menu.
/// </summary>
public sealed class FreePlayYard : Component
{
    public const string MainMenuScene = nameof(Play.Scenes.MainMenu);

    // Which machine the rebuilt yard hands to the player after a reset.
    private static int? machineAfterReset;

    public List<YardMachine> Machines { get; } = [];

    public FollowCamera? Camera { get; set; }

    public MinimapView? Map { get; set; }

    /// <summary>The pedals and steering arrows, shown while the machine in use drives.</summary>
    public CanvasGroup? DrivingControls { get; set; }

    public SceneObject? PausePanel { get; set; }

    /// <summary>Where the machine in use is named.</summary>
    public Label? MachineLabel { get; set; }

    /// <summary>The machine list's buttons, one per machine, in the same order.</summary>
    public List<Button> MachineButtons { get; } = [];

    public int Current { get; private set; } = -1;

    public YardMachine? InUse => Current >= 0 && Current < Machines.Count ? Machines[Current] : null;

    public bool Paused { get; private set; }

    protected override void OnStart()
    {
        FrontEndTime();
        int start = machineAfterReset ?? 0;
        machineAfterReset = null;
        for (int i = 0; i < Machines.Count; i++)
        {
            if (Machines[i].Vehicle is { } v)
            {
                v.ControlsEnabled = false;
            }

            if (Machines[i].Panel is { } panel)
            {
                panel.Active = false;
            }
        }

        Use(Machines.Count > 0 && start < Machines.Count && !Machines[start].Locked ? start : NextUnlocked(-1));
    }

    protected override void OnFrame()
    {
        if (!Paused && Input.WentDown(GameActions.KeyOf(GameAction.NextMachine)))
        {
            NextMachine();
        }
    }

    /// <summary>Hands everything to the next machine that is not locked.</summary>
    public void NextMachine() => Use(NextUnlocked(Current));

    /// <summary>Works machine <paramref name="index"/> from now on; a locked one is refused.</summary>
    public void Use(int index)
    {
        if (index < 0 || index >= Machines.Count || Machines[index].Locked)
        {
            return;
        }

        if (InUse is { } old)
        {
            if (old.Vehicle is { } oldVehicle)
            {
                oldVehicle.ControlsEnabled = false;
            }

            if (old.Panel is { } oldPanel)
            {
                oldPanel.Active = false;
            }
        }

        Current = index;
        var now = Machines[index];
        var vehicle = now.Vehicle;
        if (vehicle is not null)
        {
            vehicle.ControlsEnabled = true;
        }

        Vehicle.SetCurrent(Scene, vehicle);
        if (now.Panel is { } panel)
        {
            panel.Active = true;
        }

        if (Camera is not null)
        {
            Camera.Target = now.CameraTarget ?? now.Root;
            int seat = now.Seat is null ? -1 : Camera.FixedViews.IndexOf(now.Seat);
            Camera.ViewIndex = seat >= 0 ? Camera.Views.Count + seat : 0;
        }

        if (Map is not null)
        {
            Map.Target = now.CameraTarget ?? now.Root;
        }

        if (DrivingControls is not null)
        {
            DrivingControls.Alpha = vehicle is null ? 0f : 1f;
            DrivingControls.Interactable = vehicle is not null;
            DrivingControls.CatchesPointer = vehicle is not null;
        }

        if (MachineLabel is not null)
        {
            MachineLabel.Text = Vehicles.SelectableVehicles.ShownName(now.Name);
        }

        for (int i = 0; i < MachineButtons.Count; i++)
        {
            MachineButtons[i].Interactable = i != index && !Machines[i].Locked;
        }
    }

    public void Pause()
    {
        Paused = true;
        Clock.TimeScale = 0f;
        Host.Audio.ListenerPaused = true;
        UiShow(PausePanel, true);
    }

    public void Resume()
    {
        Paused = false;
        UiShow(PausePanel, false);
        FrontEndTime();
    }

    /// <summary>Builds the yard afresh: the building whole again, rocks and machines where they started.</summary>
    public void ResetYard()
    {
        machineAfterReset = Current;
        FrontEndTime();
        Host.Scenes.Load(Scene.Name);
    }

    public void Leave()
    {
        FrontEndTime();
        Host.Scenes.Load(MainMenuScene);
    }

    private int NextUnlocked(int after)
    {
        for (int step = 1; step <= Machines.Count; step++)
        {
            int i = (((after + step) % Machines.Count) + Machines.Count) % Machines.Count;
            if (!Machines[i].Locked)
            {
                return i;
            }
        }

        return -1;
    }

    private void FrontEndTime()
    {
        Clock.TimeScale = 1f;
        Host.Audio.ListenerPaused = false;
    }

    private static void UiShow(SceneObject? obj, bool shown)
    {
        if (obj is not null)
        {
            obj.Active = shown;
        }
    }
}
