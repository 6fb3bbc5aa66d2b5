using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Game.Records;

/// <summary>A short note at the top of the screen for each achievement unlocked, one after another.</summary>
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

        left -= Clock.UnscaledFrameTime;
        if (left <= 0f)
        {
            Next();
        }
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
