using System.Globalization;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.World;

namespace Sitework.Game.Autoplay;

/// <summary>
/// Watches the scripted player on its level. When no objective has been done for
/// <see cref="Limit"/> seconds of game time, or the script has ended with the level still open, it
/// logs one error saying why and where (the objective, the player's step, the last step that gave
/// up, the vehicle's place, the goal's place) and keeps that text in <see cref="Stall"/>, so a
/// play-through can fail with it instead of running out its time in silence. Someone watching the
/// scripted player in the window sees the same text in a red notice over the play.
/// </summary>
public sealed class ScriptWatchdog : Component
{
    /// <summary>Game seconds without a done objective before the player counts as stalled.</summary>
    public float Limit { get; set; } = 150f;

    /// <summary>Why and where the player stalled, or null while it is making progress.</summary>
    public string? Stall { get; private set; }

    private int lastObjectives = -1;
    private double lastProgress;

    protected override void OnFrame()
    {
        if (Stall is not null || Owner.Get<Autopilot>() is not { } pilot)
        {
            return;
        }

        var game = GameManager.Instance;
        var controller = Scene.FindByTag(GameManager.ControllerTag)?.Get<Kesto_GameController>();
        if (controller is null || controller.HasEnded || game.GameStatus is not null)
        {
            return;
        }

        if (game.Objectives != lastObjectives)
        {
            lastObjectives = game.Objectives;
            lastProgress = Clock.TimeSinceStart;
            return;
        }

        double idle = Clock.TimeSinceStart - lastProgress;
        if (pilot.Finished)
        {
            Report(pilot, controller, "the script ended with the level still open", idle);
        }
        else if (idle >= Limit)
        {
            Report(pilot, controller, $"no objective done for {idle:0} s", idle);
        }
    }

    private void Report(Autopilot pilot, Kesto_GameController controller, string why, double idle)
    {
        var game = GameManager.Instance;
        var level = controller.CurrentLevelData;
        int total = level?.Objectives.Length ?? 0;
        int current = total - game.Objectives;
        string instruction = level is not null && current >= 0 && current < total ? level.Objectives[current]?.Instruction ?? "" : "";
        var goal = CurrentGoal.Of(controller);
        var driven = Vehicle.CurrentOf(Scene);
        Stall = string.Create(CultureInfo.InvariantCulture,
            $"Scripted player stalled in level {(controller.Level.IsCustom ? Path.GetFileName(controller.Level.File) : controller.Level.Global)}: {why}. Objective {current + 1} of {total} open: \"{instruction}\". " +
            $"Step: {pilot.Doing ?? "none"}; last step given up: {pilot.Failure ?? "none"}. " +
            $"Driving {Describe(driven?.Owner)}; goal {Describe(goal)}; idle {idle:0} s.");
        Log.Error(Stall);
        ShowOnScreen(Stall);
    }

    public const string NoticeName = "ScriptStallNotice";

    private void ShowOnScreen(string text)
    {
        var canvas = UiKit.Canvas(Scene, NoticeName, sortOrder: 900);
        var face = UiKit.Panel(canvas, "Face", UiPlace.At(0.5f, 0.5f, 0, -60, 1100, 190), UiPalette.StopDeep, 12);
        face.CatchesPointer = false;
        UiKit.Text(face.Owner, "Title", UiPlace.At(0.5f, 0, 0, 10, 1060, 34), "The scripted player is stuck", 24, UiPalette.Text, bold: true);
        UiKit.Text(face.Owner, "Text", UiPlace.At(0.5f, 0, 0, 48, 1060, 132), text, 16, UiPalette.Text);
    }

    private static string Describe(SceneObject? obj) =>
        obj is null ? "none" : string.Create(CultureInfo.InvariantCulture, $"'{obj.Name}' at ({obj.Transform.Position.X:0.0}, {obj.Transform.Position.Y:0.0}, {obj.Transform.Position.Z:0.0})");
}
