using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Storage;

namespace Sitework.Game.Gameplay;

/// <summary>
/// Walks the player once through the three-part controls of the crane or the excavator: select a
/// part, press its right arrow, press its left arrow, for each part in turn. Each step shows a text
/// and a pointing hand, and only the next step's button can be pressed. While it runs the vehicle
/// ignores driving input and the tutorial's own panel stands in for the normal one; at the end the
/// matching tutorial flag is saved so it never shows again.
/// </summary>
public sealed class Crane_Tutorial : Component
{
    public const int StepCount = 9;

    public SceneObject? tutorial_controls;
    public SceneObject? original_controls;
    public SceneObject? Crane_Controller;
    public SceneObject[] Crane_controls_buttons_main = [];
    public SceneObject[] Crane_controls_buttons_left_right = [];
    public int count = 0;
    public Label? tut_text_box;
    public string[] tut_texts = [];
    public SceneObject[] Hand_pointers = [];
    public bool iscrane;

    /// <summary>When set, the opening does the first step for the player: it picks the first part (here, by calling this) and moves on.</summary>
    public Action? PickFirstPartForPlayer { get; set; }

    private SetupReport? report;

    private SetupReport Report => report ??= new SetupReport(this);

    public void Hook_Controls_Pressed()
    {
        Advance();
        SetGroupActive(0, true);
        SetSelectorInteractable(0, false);
    }

    public void Hook_Control_Right_Pressed()
    {
        Advance();
        OnlyLeftArrowPressable(0);
    }

    public void Hook_Control_Left_Pressed()
    {
        Advance();
        SetGroupActive(0, false);
        SetSelectorInteractable(0, false);
        SetSelectorInteractable(1, true);
        SetSelectorInteractable(2, false);
        LockFirstArrowOfEarlierGroups();
    }

    public void Arms_Controls_Pressed()
    {
        Advance();
        SetSelectorInteractable(1, false);
        SetGroupActive(1, true);
    }

    public void Arm_Control_Right_Pressed()
    {
        Advance();
        OnlyLeftArrowPressable(1);
    }

    public void Arm_Control_Left_Pressed()
    {
        Advance();
        SetGroupActive(1, false);
        SetSelectorInteractable(0, false);
        SetSelectorInteractable(1, false);
        SetSelectorInteractable(2, true);
        LockFirstArrowOfEarlierGroups();
    }

    public void Base_Controls_Pressed()
    {
        Advance();
        SetSelectorInteractable(2, false);
        SetGroupActive(2, true);
    }

    public void Base_Control_Right_Pressed()
    {
        Advance();
        OnlyLeftArrowPressable(2);
    }

    public void Base_Control_Left_Pressed() => TutCompleted();

    /// <summary>Seconds the tutorial's last line stays on screen after its step is done, so it can be read.</summary>
    public const float LastLineStays = 2f;

    /// <summary>Gives the normal controls back, saves its flag, and hides the tutorial once its last line has been read.</summary>
    public void TutCompleted()
    {
        SetVehicleControls(true);
        Report.Switch(tutorial_controls, false, nameof(tutorial_controls));
        Report.Switch(original_controls, true, nameof(original_controls));
        CallLater(nameof(HideTutorial), LastLineStays);

        var progress = LoadedProgress.Current;
        if (iscrane)
        {
            progress.Crane_tutorial_completed = true;
        }
        else
        {
            progress.Excavator_tutorial_completed = true;
        }

        Kesto_SaveLoad.SaveProgress();
    }

    public void HideTutorial() => Owner.Active = false;

    protected override void OnStart()
    {
        Report.Covers(tut_texts, StepCount, nameof(tut_texts));
        Report.Covers(Hand_pointers, StepCount, nameof(Hand_pointers));
        Report.Covers(Crane_controls_buttons_main, 3, nameof(Crane_controls_buttons_main));
        Report.Covers(Crane_controls_buttons_left_right, 3, nameof(Crane_controls_buttons_left_right));

        Report.Switch(tutorial_controls, true, nameof(tutorial_controls));
        Report.Switch(original_controls, false, nameof(original_controls));
        SetVehicleControls(false);
        ShowStep();
        SetSelectorInteractable(0, true);
        SetSelectorInteractable(1, false);
        SetSelectorInteractable(2, false);
        LockFirstArrowOfEarlierGroups();
        if (PickFirstPartForPlayer is { } pick)
        {
            pick();
            Hook_Controls_Pressed();
        }
    }

    // The common advance of every step handler: the next text, and its hand in place of the last one.
    private void Advance()
    {
        count++;
        if (count != 0)
        {
            Report.Switch(Report.Entry(Hand_pointers, count - 1, nameof(Hand_pointers)), false, null);
        }

        ShowStep();
    }

    private void ShowStep()
    {
        Report.Switch(Report.Entry(Hand_pointers, count, nameof(Hand_pointers)), true, null);
        var text = Report.Entry(tut_texts, count, nameof(tut_texts));
        if (text is not null && Report.Has(tut_text_box, nameof(tut_text_box)))
        {
            tut_text_box!.Text = text;
        }
    }

    // After a right arrow only the group's left arrow can be pressed, which is the next step.
    private void OnlyLeftArrowPressable(int group)
    {
        SetGroupActive(group, true);
        SetInteractable(ArrowButton(group, 0), true);
        SetInteractable(ArrowButton(group, 1), false);
    }

    // Every arrow group but the last: its first button (the group itself, then its children in order).
    private void LockFirstArrowOfEarlierGroups()
    {
        for (int i = 0; i < Crane_controls_buttons_left_right.Length - 1; i++)
        {
            var group = Report.Entry(Crane_controls_buttons_left_right, i, nameof(Crane_controls_buttons_left_right));
            if (group is null)
            {
                continue;
            }

            var first = group.Get<Button>() ?? group.Children.Select(c => c.Get<Button>()).FirstOrDefault(b => b is not null);
            if (first is null)
            {
                Report.Error("arrow buttons " + i, $"Crane_controls_buttons_left_right[{i}] holds no arrow button in the inspector !");
                continue;
            }

            first.Interactable = false;
        }
    }

    private Button? ArrowButton(int group, int child)
    {
        var owner = Report.Entry(Crane_controls_buttons_left_right, group, nameof(Crane_controls_buttons_left_right));
        if (owner is null)
        {
            return null;
        }

        var button = child < owner.ChildCount ? owner.Child(child).Get<Button>() : null;
        if (button is null)
        {
            Report.Error($"arrow {group}/{child}", $"Crane_controls_buttons_left_right[{group}] has no arrow button as its child {child} in the inspector !");
        }

        return button;
    }

    private void SetSelectorInteractable(int index, bool interactable)
    {
        var selector = Report.Entry(Crane_controls_buttons_main, index, nameof(Crane_controls_buttons_main));
        if (selector is null)
        {
            return;
        }

        var button = selector.Get<Button>();
        if (button is null)
        {
            Report.Error("selector button " + index, $"Crane_controls_buttons_main[{index}] has no button in the inspector !");
            return;
        }

        button.Interactable = interactable;
    }

    private void SetGroupActive(int index, bool active) =>
        Report.Switch(Report.Entry(Crane_controls_buttons_left_right, index, nameof(Crane_controls_buttons_left_right)), active, null);

    private void SetVehicleControls(bool enabled)
    {
        if (!Report.Has(Crane_Controller, nameof(Crane_Controller)))
        {
            return;
        }

        var vehicle = Crane_Controller!.Get<Vehicle>();
        if (vehicle is null)
        {
            Report.Error("vehicle", $"the vehicle component of '{Crane_Controller.Name}' does not exist !");
            return;
        }

        vehicle.ControlsEnabled = enabled;
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button is not null)
        {
            button.Interactable = interactable;
        }
    }

}
