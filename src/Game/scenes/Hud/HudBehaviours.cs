using Sitework.Engine.Scenes;
using Sitework.Engine.Storage;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Storage;

namespace Sitework.Game.Scenes.Hud;

/// <summary>Names the played level for the player, as its file titles it ("Level 4 · Road").</summary>
public static class LevelNames
{
    public static string Of(Kesto_GameController controller) =>
        LevelInPlay.Of(controller.Scene).Definition is { Title: { Length: > 0 } title } ? title : controller.Level.ToString();
}

/// <summary>
/// Keeps the pause controls honest: the pause button cannot be pressed while a dialog covers the
/// level (Esc then belongs to the dialog's own button) and goes away once the level has ended, so
/// the frozen game behind a result panel cannot be paused and then resumed into motion; the resume
/// button waits while the help or exit dialog is open over the pause panel.
/// </summary>
public sealed class GameplayHud : Component
{
    public Kesto_GameController? Controller { get; set; }

    public Button? PauseButton { get; set; }

    /// <summary>The dialogs that take the pause button's place while one of them shows.</summary>
    public List<SceneObject> Dialogs { get; } = [];

    /// <summary>The pause panel's resume button, and the dialogs opened over the pause panel that it waits for.</summary>
    public Button? ResumeButton { get; set; }

    public List<SceneObject> OverPause { get; } = [];

    protected override void OnAfterFrame()
    {
        if (PauseButton is null)
        {
            return;
        }

        if (Controller is { HasEnded: true })
        {
            PauseButton.Owner.Active = false;
            return;
        }

        PauseButton.Interactable = !Dialogs.Any(d => d.ActiveInHierarchy);
        if (ResumeButton is not null)
        {
            ResumeButton.Interactable = !OverPause.Any(d => d.ActiveInHierarchy);
        }
    }
}

/// <summary>Writes the played level's name into a label whenever its panel shows.</summary>
public sealed class LevelTitle : Component
{
    public Kesto_GameController? Controller { get; set; }

    public Label? Label { get; set; }

    protected override void OnEnabled()
    {
        if (Controller is not null && Label is not null)
        {
            Label.Text = LevelNames.Of(Controller);
        }
    }
}

/// <summary>Fills a result panel when it shows: the level, the time left, the coins earned and the balance.</summary>
public sealed class LevelResultPanel : Component
{
    public Kesto_GameController? Controller { get; set; }

    public Label? LevelLabel { get; set; }

    public Label? TimeLeftLabel { get; set; }

    public Label? CoinsLabel { get; set; }

    public Label? BalanceLabel { get; set; }

    protected override void OnEnabled()
    {
        if (Controller is null)
        {
            return;
        }

        SetText(LevelLabel, LevelNames.Of(Controller));
        SetText(TimeLeftLabel, Controller.IsTimed ? Controller.TimeText : Texts.Get("result.untimed"));
        SetText(CoinsLabel, Controller.CoinsEarned > 0 ? "+" + Texts.Number(Controller.CoinsEarned) : "0");
        SetText(BalanceLabel, Texts.Number(SaveData.Instance?.Coins ?? 0));
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}

/// <summary>
/// The loading screen's bar. The scene switch happens at the next frame, often while the game is
/// frozen, so the bar runs on real time: it sweeps towards full while the screen shows.
/// </summary>
public sealed class LoadingBar : Component
{
    /// <summary>Share of the bar filled per real second.</summary>
    public const float FillRate = 2.5f;

    public Picture? Fill { get; set; }

    protected override void OnEnabled()
    {
        if (Fill is not null)
        {
            Fill.FillAmount = 0.1f;
        }
    }

    protected override void OnFrame()
    {
        if (Fill is not null)
        {
            Fill.FillAmount = Math.Min(0.95f, Fill.FillAmount + (Clock.UnscaledFrameTime * FillRate));
        }
    }
}

/// <summary>Where the game keeps its files, for the help panel.</summary>
public static class SaveLocation
{
    public static string Describe() => AppFolders.Current.Data.Path;
}
