using System.Globalization;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Settings;

namespace Sitework.Game.Ghosts;

/// <summary>
/// The race against the level's best win, in the player's gameplay scene: the ghost advances one
/// step of game time with each of the player's (none while the player pauses), its see-through
/// machine follows, and at each objective a split says how far ahead or behind the best the player is.
/// </summary>
public sealed class GhostRace : Component
{
    /// <summary>How long, in real seconds, a split stays on screen.</summary>
    public const float SplitShownFor = 5f;

    private readonly List<double> playerTimes = [];
    private int objectivesLeft = -1;
    private int shownSplit = -1;
    private float splitLeft;

    public Kesto_GameController? Controller { get; set; }

    /// <summary>Where the splits are shown.</summary>
    public Label? SplitLabel { get; set; }

    /// <summary>Under the objective at the top.</summary>
    public static readonly UiPlace SplitPlace = UiPlace.At(0.5f, 0, 0, 106, 420, 38);

    /// <summary>Lower, under the card that tells the level's job, while that card shows.</summary>
    public static readonly UiPlace SplitPlaceLower = UiPlace.At(0.5f, 0, 0, 210, 420, 38);

    /// <summary>The box around the split, shown while it has something to say.</summary>
    public SceneObject? SplitBox { get; set; }

    /// <summary>A card the split makes room for: while it shows, the split sits under it.</summary>
    public SceneObject? Below { get; set; }

    /// <summary>The best run being raced; null when the level has none (or ghosts are off at the start).</summary>
    public GhostRun? Run { get; private set; }

    public GhostMirror? Mirror { get; private set; }

    /// <summary>Seconds of game time the player has played (pauses left out), counted as the ghost's are.</summary>
    public double Time { get; private set; }

    /// <summary>When the player finished each objective, in order.</summary>
    public IReadOnlyList<double> PlayerTimes => playerTimes;

    /// <summary>The split of objective <paramref name="index"/> (from 0): the player's time less the best's, null while either has not got there.</summary>
    public double? Split(int index) =>
        Run is { } run && index < playerTimes.Count && index < run.ObjectiveTimes.Count ? playerTimes[index] - run.ObjectiveTimes[index] : null;

    /// <summary>The text of a split: its objective, and the time ahead (−) or behind (+) the best.</summary>
    public static string SplitText(int index, int total, double? split) =>
        Texts.Format("ghost.split", index + 1, total, split is not { } s ? Texts.Get("ghost.split.ahead_of_best")
            : Math.Abs(s) < 0.05 ? Texts.Get("ghost.split.level")
            : Texts.Format(s < 0 ? "ghost.split.ahead" : "ghost.split.behind", Math.Abs(s)));

    protected override void OnStart()
    {
        if (GhostRacer.Of(Host) is { } racer && SettingsStore.Current.Ghost.Shown)
        {
            Run = racer.GhostFor(GameManager.Instance.Level);
        }

        Show(null, default);
    }

    protected override void OnFrame()
    {
        if (Run is not { } run)
        {
            return;
        }

        bool shown = SettingsStore.Current.Ghost.Shown;
        if (Clock.FrameTime <= 0f)
        {
            // Paused: the ghost waits too, but the pause panel's switch still shows or hides it.
            Mirror?.Follow(shown);
            return;
        }

        NoteObjectives(GameManager.Instance.Objectives);
        Time += Clock.FrameTime;
        int ghostDone = run.ObjectiveTimes.Count;
        run.Advance();
        if (Mirror is null && run.Scene is { } ghostScene)
        {
            Mirror = GhostMirror.Build(ghostScene, Scene);
            Mirror.Follow(shown, jump: true);
        }
        else
        {
            Mirror?.Follow(shown);
        }

        // The best reached an objective the player passed first: the split gets its figure.
        if (shownSplit >= ghostDone && shownSplit < run.ObjectiveTimes.Count)
        {
            ShowSplit(shownSplit, SplitShownFor);
        }

        splitLeft -= Clock.UnscaledFrameTime;
        if (splitLeft <= 0f && SplitBox is { Active: true } box)
        {
            box.Active = false;
        }
    }

    protected override void OnDestroyed() => Run?.Dispose();

    private void NoteObjectives(int left)
    {
        if (objectivesLeft < 0 || left > objectivesLeft)
        {
            objectivesLeft = left;
        }

        while (objectivesLeft > left)
        {
            objectivesLeft--;
            playerTimes.Add(Time);
            ShowSplit(playerTimes.Count - 1, SplitShownFor);
        }
    }

    private void ShowSplit(int index, float seconds)
    {
        shownSplit = index;
        splitLeft = seconds;
        int total = Math.Max(playerTimes.Count + objectivesLeft, index + 1);
        var split = Split(index);
        Show(SplitText(index, total, split), split is { } s && s > 0.05 ? UiPalette.Stop : UiPalette.Go);
    }

    private void Show(string? text, Rgba color)
    {
        if (SplitBox is { } box)
        {
            box.Active = text is not null && SettingsStore.Current.Ghost.Shown;
            if (box.Get<Picture>() is { } face)
            {
                (Below is { ActiveInHierarchy: true } ? SplitPlaceLower : SplitPlace).ApplyTo(face);
            }
        }

        if (text is not null && SplitLabel is { } label)
        {
            label.Text = text;
            label.Color = color;
        }
    }
}
