using System.Collections;
using System.Globalization;
using Sitework.Engine.Audio;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.Timing;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Services;
using Sitework.Game.Storage;

namespace Sitework.Game.Frontend;

/// <summary>
/// Mode and level selection: a mode button stores the play mode and unlocks the level buttons its
/// saved counter allows; a level button stores the level and loads the next scene behind a loading
/// bar. Back goes one step at a time: from the level panel to the mode panel, from the mode panel
/// to the previous scene; coming back from the vehicle stand opens the level panel it was left for.
/// </summary>
public class Kesto_LevelSelection : Component
{
    public Play.Scenes PreviousScene;
    public Play.Scenes NextScene;
    public bool Locked;
    public int PlayableLevels = 6;
    public SceneObject? LoadingScreen;
    public SceneObject? LevelsPanel;
    public SceneObject? Mode_Panel;
    public SceneObject? level_selectin_Panel;
    public Picture? FillBar;
    public AudioSource? ButtonClick;
    public int SequenceID;
    public bool LoadingSequence;
    public int LoadingSequenceID;
    public List<Button> LevelButtons = [];
    public SceneLoadHandle? async;

    /// <summary>A panel came into view: the mode whose levels show, or null for the mode panel.</summary>
    public event Action<int?>? PanelShown;

    private bool reopenLevelPanel;

    protected override void OnStart()
    {
        if (FillBar is not null)
        {
            FillBar.FillAmount = 0f;
        }

        FrontEndStart.ResumeTimeAndSound(this);
        if (LoadingScreen is not null)
        {
            LoadingScreen.Active = false;
        }

        FrontEndStart.LoadSaveOnFirstUse();
        BuildLevelButtons();
        Kesto_AdsManager.ShowInterstitial(SequenceID, "Level Selection");
        AnalyticsHub.Event("level_selection_started", "main_menu_started", "started");
        reopenLevelPanel = GameManager.Instance.BackToLevelPanel;
        GameManager.Instance.BackToLevelPanel = false;
    }

    protected override void OnFrame()
    {
        // On the first frame, once every start hook has laid the panels out as designed.
        if (reopenLevelPanel)
        {
            reopenLevelPanel = false;
            select_mode(GameManager.Instance.current_mode);
        }

        // Repeats each frame while the key is down, until the scene changes.
        if (FrontEndStart.BackKeyPlatform && Input.IsHeld(Key.Escape))
        {
            Host.Scenes.Load(PreviousScene.ToString());
        }
        else if (DesktopBackKey.Pressed(this, loading: async is not null || LoadingScreen is { ActiveSelf: true }))
        {
            StepBack();
            return;
        }

        if (async is not null && FillBar is not null)
        {
            FillBar.FillAmount = FrontEndStart.LoadingBarFill(async.Progress);
        }
    }

    /// <summary>A mode button: 0 construction, 1 destruction, 2 road.</summary>
    public void select_mode(int x)
    {
        if (Mode_Panel is not null)
        {
            Mode_Panel.Active = false;
        }

        if (level_selectin_Panel is not null)
        {
            level_selectin_Panel.Active = true;
        }

        GameManager.Instance.current_mode = x;
        if (!Locked)
        {
            for (int i = 0; i < LevelButtons.Count; i++)
            {
                LevelButtons[i].Interactable = i < PlayableLevels;
            }

            PanelShown?.Invoke(x);
            return;
        }

        foreach (var button in LevelButtons)
        {
            button.Interactable = false;
        }

        int counter = ModeCounter(x);
        for (int i = 0; i < LevelButtons.Count; i++)
        {
            if (i < counter && i < PlayableLevels)
            {
                LevelButtons[i].Interactable = true;
            }
        }

        PanelShown?.Invoke(x);
    }

    public void BackBtn() => Host.Scenes.Load(PreviousScene.ToString());

    /// <summary>One step back: from a mode's levels to the modes, from the modes out of the scene.</summary>
    public void StepBack()
    {
        if (level_selectin_Panel is { ActiveSelf: true } && Mode_Panel is { ActiveSelf: false })
        {
            ShowModes();
        }
        else
        {
            BackBtn();
        }
    }

    /// <summary>The mode panel again, in place of a mode's levels.</summary>
    public void ShowModes()
    {
        if (level_selectin_Panel is not null)
        {
            level_selectin_Panel.Active = false;
        }

        if (Mode_Panel is not null)
        {
            Mode_Panel.Active = true;
        }

        PanelShown?.Invoke(null);
    }

    /// <summary>A level button: <paramref name="level"/> is the level within the mode, 1 to 10.</summary>
    public void PlayLevel(int level)
    {
        // The pick fixes the level played: the chosen mode's level of that number.
        GameManager.Instance.Choose(LevelId.Campaign(GameManager.Instance.Mode, level));
        GameManager.Instance.SessionStatus = 1;
        if (LoadingScreen is not null)
        {
            LoadingScreen.Active = true;
        }

        StartRoutine(LevelStart());
        AnalyticsHub.Event("level_selection_ended", "main_menu_ended", "ended");
    }

    /// <summary>The saved counter of a mode; an unknown mode has none, so no level is playable.</summary>
    private static int ModeCounter(int mode)
    {
        var save = SaveData.Instance;
        if (save is null)
        {
            return 0;
        }

        return (PlayMode)mode switch
        {
            PlayMode.Construction => save.Level,
            PlayMode.Destruction => save.Level_Destruction,
            PlayMode.Road => save.Level_Road,
            _ => 0,
        };
    }

    /// <summary>
    /// Binds the visible buttons under the levels panel to levels 1, 2, ... in the numeric order of
    /// their object names; the level is the button's place in that order, not its name.
    /// </summary>
    private void BuildLevelButtons()
    {
        if (LevelsPanel is null)
        {
            FrontEndStart.ReportMissing(this, nameof(LevelsPanel));
            return;
        }

        LevelButtons.AddRange(LevelsPanel.GetInChildren<Button>());
        // A stable sort: buttons with equal numbers keep the order they were found in.
        var sorted = LevelButtons.OrderBy(NameNumber).ToList();
        LevelButtons.Clear();
        LevelButtons.AddRange(sorted);
        for (int i = 0; i < LevelButtons.Count; i++)
        {
            int level = i + 1;
            LevelButtons[i].AddClickListener(() => PlayLevel(level));
            LevelButtons[i].AddClickListener(() => ButtonClick?.Play());
        }
    }

    /// <summary>The number a level button's name spells; a name that is no number sorts last, with a warning.</summary>
    private static int NameNumber(Button button)
    {
        if (int.TryParse(button.Owner.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            return number;
        }

        Log.Warning($"Level button '{button.Owner.Name}' is not named by a whole number; it is placed after the numbered ones.");
        return int.MaxValue;
    }

    private IEnumerator LevelStart()
    {
        if (LoadingSequence)
        {
            Kesto_AdsManager.ShowInterstitial(LoadingSequenceID, "Loading Screen");
            yield return Wait.Seconds(3f);
        }

        var load = Host.Scenes.LoadAsync(NextScene.ToString());
        async = load;
        yield return Wait.Until(() => load.IsDone);
    }
}
