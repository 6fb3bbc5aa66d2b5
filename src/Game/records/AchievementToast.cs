using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Records;

/// <summary>
/// A short note for each achievement unlocked, one after another. In play it stands under the
/// objective line and the parking bar, clear of every panel of the interface; while a dialog is
/// up (the result panel a win brings) it stands between the objective line and the dialog.
/// </summary>
public sealed class AchievementToast : Component
{
    /// <summary>How long, in real seconds, each note stays.</summary>
    public const float ShownFor = 4f;

    private readonly Queue<Achievement> waiting = new();
    private float left;

    /// <summary>The note's box, shown while it has something to say.</summary>
    public SceneObject? Box { get; set; }

    public Label? Title { get; set; }

    public Label? Description { get; set; }

    /// <summary>Where the note stands in play.</summary>
    public UiPlace InPlay { get; set; }

    /// <summary>Where the note stands while a dialog is up.</summary>
    public UiPlace OverDialog { get; set; }

    private bool? placedOverDialog;

    /// <summary>The achievement showing now.</summary>
    public Achievement? Showing { get; private set; }

    public void Show(Achievement achievement)
    {
        waiting.Enqueue(achievement);
        if (Showing is null)
        {
            Next();
        }
    }

    protected override void OnFrame()
    {
        if (Showing is null)
        {
            return;
        }

        Place();
        left -= Clock.UnscaledFrameTime;
        if (left <= 0f)
        {
            Next();
        }
    }

    private void Place()
    {
        bool overDialog = Host.Ui.ActiveModal is not null;
        if (placedOverDialog == overDialog || Box?.Get<Widget>() is not { } widget)
        {
            return;
        }

        placedOverDialog = overDialog;
        (overDialog ? OverDialog : InPlay).ApplyTo(widget);
    }

    private void Next()
    {
        Showing = waiting.Count > 0 ? waiting.Dequeue() : null;
        left = ShownFor;
        if (Box is not null)
        {
            Box.Active = Showing is not null;
        }

        if (Showing is { } a)
        {
            Place();
            if (Title is not null)
            {
                Title.Text = Texts.Format("achievement.unlocked", a.ShownTitle);
            }

            if (Description is not null)
            {
                Description.Text = a.ShownDescription;
            }
        }
    }
}
