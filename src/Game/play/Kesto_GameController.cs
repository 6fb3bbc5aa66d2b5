using System.Collections;
using System.Globalization;
using Sitework.Engine.Audio;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Resources;
using Sitework.Engine.Scenes;
using Sitework.Engine.Timing;
using Sitework.Engine.UI;
using Sitework.Game.Services;
using Sitework.Game.Storage;

namespace Sitework.Game.Play;

/// <summary>
/// The level controller of the gameplay scene. At scene start it turns the designer's level table
/// into the running level: it keeps only the played level's objects, places the chosen vehicle,
/// shows the first objective and starts the countdown. While the level runs it hears every progress
/// and failure report (through <see cref="GameManager"/>), moves the objective cursor, and ends the
/// level once: sound, rewards, saved progress, the result panel, and finally a frozen game.
/// </summary>
public sealed class Kesto_GameController : Component
{
    public const string ControllerTag = GameManager.ControllerTag;
    public const string SfxControllerName = "SFXController";
    public const string FxAudioSourceName = "FX_AudioSource";
    public const string TimerCall = "GameTimer";
    public const float TimerPeriod = 1f;
    public const int CountDownFrom = 15;

    /// <summary>How long the result panel shows before the game freezes behind it.</summary>
    public const float FreezeDelay = 2f;

    /// <summary>Construction and road mode each end with a return to level selection, by this build index.</summary>
    public const int LevelSelectionBuildIndex = 2;

    public const string NoObjectivesMessage = "No Objectives have been defined in the inspector !";

    // ----- designer data -----

    /// <summary>Scene Selection: the scene the menu button goes back to.</summary>
    public Scenes PreviousScene;

    /// <summary>The scene that plays the next level.</summary>
    public Scenes NextScene;

    /// <summary>Main Player: the vehicles the player can choose, in the vehicle selection's order.</summary>
    public Player_Attributes[] Players = [];

    /// <summary>Game Dialogues.</summary>
    public Game_Dialogues Game_Elements = new();

    /// <summary>SFX Objects.</summary>
    public SFX_Objects SFX_Elements = new();

    /// <summary>Level Information: global level number of the final level; the gameplay scene gives the catalog's last.</summary>
    public int PlayableLevels = LevelId.CampaignSlots;

    /// <summary>The level table; entry n - 1 is global level n.</summary>
    public Level_Data[] Levels = [];

    /// <summary>Gameover States: show the reason on the failure panel.</summary>
    public bool ReasonBased;

    /// <summary>Gameover information is optional. This will not appear if un-checked.</summary>
    public GameOver[] States = [];

    /// <summary>Level End Delay: seconds before the complete panel.</summary>
    public float GameWinDelay;

    /// <summary>Seconds before the failure panel.</summary>
    public float GameLooseDelay;

    /// <summary>Ad Sequence ID of this scene's interstitials.</summary>
    public int SequenceID;

    // ----- run-time state -----

    private SceneObject? PlayerMain;
    private SceneObject? AudioSource_Parent;
    private SceneObject? FX_AudioSource;
    private int minutes;
    private int seconds;
    private string time = "";

    // Room above the level's own time for bonus seconds before the clock's texts are made when shown.
    private const int ClockTextsBonusRoom = 120;
    private ClockTexts clockTexts = new(0);
    private int currentLevel;
    private LevelId level = LevelId.Campaign(PlayMode.Construction, 1);
    private int currentPlayer;
    private int FinishCount = 0;
    private bool isTimerEnabled;

    /// <summary>The countdown does not count while set.</summary>
    public bool TimerPaused = false;

    /// <summary>Debug Values: global level number at scene start, 1..30.</summary>
    public int StartLevel = 1;

    public int ObjectivesLeft;

    /// <summary>Seconds left on the countdown; the full level time in untimed levels.</summary>
    public float LevelTime;

    private int reward;
    private float TimePerct;

    // The level ends once: the first outcome starts the end-of-level routine, later reports are
    // only logged. The outcome is fixed here, so a loss reported during the win delay (a vehicle
    // rolling into a fail zone) cannot turn a won level into a lost one.
    private LevelOutcome outcome = LevelOutcome.Running;
    private int coinsEarned;
    private double startedAt;
    private float playedSeconds;

    /// <summary>Seconds of game time from the level's start to its end.</summary>
    public float PlayedSeconds => playedSeconds;

    /// <summary>How the level has ended so far.</summary>
    public LevelOutcome Outcome => outcome;

    /// <summary>The end-of-level routine has started.</summary>
    public bool HasEnded => outcome != LevelOutcome.Running;

    /// <summary>Coins credited for this level's time bonus.</summary>
    public int CoinsEarned => coinsEarned;

    /// <summary>The vehicle driven now.</summary>
    public SceneObject? DrivenVehicle => PlayerMain;

    /// <summary>Number of the played level's entry in the level table: its global level number in the campaign.</summary>
    public int CurrentLevelNumber => currentLevel;

    /// <summary>The level being played, as the player picked it.</summary>
    public LevelId Level => level;

    /// <summary>
    /// What a level's play is filed under after it: the next level, the last-level check, the
    /// player's progress. The gameplay scene gives the catalog's; without one, the campaign's
    /// numbering with <see cref="PlayableLevels"/> as the last level.
    /// </summary>
    public ILevelSequence? Sequence;

    /// <summary>Where the menu buttons go instead of <see cref="PreviousScene"/> (a test play goes back to the level editor).</summary>
    public string? ReturnScene;

    /// <summary>Index of the vehicle driven now.</summary>
    public int CurrentPlayerIndex => currentPlayer;

    /// <summary>The level runs against the countdown.</summary>
    public bool IsTimed => isTimerEnabled;

    /// <summary>The text the countdown shows.</summary>
    public string TimeText => time;

    /// <summary>Number of objective instructions shown so far.</summary>
    internal int ShownObjectives => FinishCount;

    /// <summary>Share of the level time left at completion, in percent.</summary>
    internal float TimeLeftPercent => TimePerct;

    /// <summary>The level being played, or null when the level table does not hold it.</summary>
    public Level_Data? CurrentLevelData =>
        currentLevel >= 1 && currentLevel <= Levels.Length ? Levels[currentLevel - 1] : null;

    // ===================== level start =====================

    protected override void OnStart()
    {
        var game = GameManager.Instance;
        game.GameStatus = null;
        Clock.TimeScale = 1f;
        Host.Audio.ListenerPaused = false;

        level = game.EnterLevel();
        startedAt = Clock.TimeSinceStart;
        currentLevel = game.CurrentLevel;
        currentPlayer = game.CurrentPlayer;
        StartLevel = game.CurrentLevel;

        var data = CurrentLevelData;
        if (data is null)
        {
            // Without its entry nothing of the level can be set up; the scene stays as built.
            Log.Error("Level->" + currentLevel + " does not exist in the inspector !");
            if (!game.Initialized)
            {
                InitializeGame();
            }

            return;
        }

        isTimerEnabled = data.isTimeBased;
        Switch(Game_Elements.Timer, isTimerEnabled);

        if (!game.Initialized)
        {
            InitializeGame();
        }

        InitializeLevel();
        InitializeAudio(FxAudioSourceName);
        FX_AudioSource = Scene.FindByName(FxAudioSourceName);
        SpawnPlayers();
        ActivateLevel();
        if (data.Objectives.Length > 0)
        {
            ActivateFinishPoint();
        }

        if (isTimerEnabled)
        {
            // The first tick comes at once, so the display shows the level time minus one second.
            GameTimer();
            CallRepeating(TimerCall, TimerPeriod, TimerPeriod);
        }

        Kesto_AdsManager.HideBanner();
        var started = "level_" + AnalyticsNumber + "_staretd";
        AnalyticsHub.Event(started, started, "started");
    }

    /// <summary>Loads the saved progress when no earlier scene of this process has.</summary>
    private static void InitializeGame() => SaveOnFirstUse.Load();

    /// <summary>Hides every panel and vehicle, checks the level's data and puts its items in place.</summary>
    private void InitializeLevel()
    {
        Clock.TimeScale = 1f;
        var ui = Game_Elements;
        Switch(ui.LevelComplete, false);
        Switch(ui.FinalComplete, false);
        Switch(ui.LevelFailed, false);
        Switch(ui.GameExit, false);
        Switch(ui.LoadingScreen, false);
        Switch(ui.PauseMenu, false);
        Switch(ui.HelpScreen, false);

        if (Players.Length > 0)
        {
            foreach (var player in Players)
            {
                Switch(player?.PlayerObject, false);
                HideControls(player);
            }
        }
        else
        {
            Log.Error("No Players have been assigned in the inspector !");
        }

        var level = CurrentLevelData!;
        if (level.Objectives.Length > 0)
        {
            for (int k = 1; k <= level.Objectives.Length; k++)
            {
                var objective = level.Objectives[k - 1];
                Switch(objective?.FinishPoint, false);
                if (string.IsNullOrEmpty(objective?.Instruction))
                {
                    Log.Warning("Please write insctruction for Level->" + GameManager.Instance.CurrentLevel + " Objective->" + k + " in the inspector !");
                }
            }
        }
        else
        {
            Log.Error(NoObjectivesMessage);
        }

        foreach (var item in level.Items)
        {
            if (item?.Item is null || item.SpawnPoint is null)
            {
                Log.Warning("An item of Level->" + currentLevel + " has no object or spawn point in the inspector !");
                continue;
            }

            SetPlayerPosition(item.Item, item.SpawnPoint);
        }

        if (level.GiveReward && level.RewardLevels.Length == 0)
        {
            Log.Error("No Rewards have been defined in the inspector !");
        }
    }

    /// <summary>Makes the speaker of the level-end sounds, under the scene's sound object.</summary>
    private void InitializeAudio(string name)
    {
        AudioSource_Parent = Scene.FindByName(SfxControllerName);
        var speaker = Scene.Create(name);
        if (AudioSource_Parent is null)
        {
            Log.Error(SfxControllerName + " does not exist !");
        }
        else
        {
            speaker.Transform.SetPositionAndRotation(AudioSource_Parent.Transform.Position, AudioSource_Parent.Transform.Rotation);
            speaker.SetParent(AudioSource_Parent, keepWorldPose: true);
        }

        speaker.Add<AudioSource>(source =>
        {
            source.Priority = 128;
            source.Bus = SoundBus.Interface;
        });
    }

    /// <summary>Places the chosen vehicle at the level's spawn point and makes it the driven one.</summary>
    private void SpawnPlayers()
    {
        if (Players.Length > 0 && currentPlayer < Players.Length)
        {
            if (currentPlayer >= 0)
            {
                var spawn = CurrentLevelData!.PrimaryPlayer?.SpawnPoint;
                var vehicle = Players[currentPlayer]?.PlayerObject;
                if (vehicle is null || spawn is null)
                {
                    Log.Error("Player->" + currentPlayer + " or the spawn point of Level->" + currentLevel + " has not been assigned in the inspector !");
                }
                else
                {
                    SetPlayerPosition(vehicle, spawn);
                }

                SwitchPlayer(currentPlayer, true);
            }
            else
            {
                Log.Error(currentPlayer + " Index not found");
            }
        }
        else if (Players.Length > 0)
        {
            Log.Error("Player->" + currentPlayer + " has not been assigned in the inspector !");
        }
    }

    private static void SetPlayerPosition(SceneObject Player, Transform Position)
    {
        Player.Transform.Position = Position.Position;
        Player.Transform.Rotation = Position.Rotation;
    }

    /// <summary>
    /// Makes vehicle <paramref name="PlayerIndex"/> the driven one and shows only its controls;
    /// <paramref name="isActive"/> also switches the vehicle driven so far off.
    /// </summary>
    public void SwitchPlayer(int PlayerIndex, bool isActive)
    {
        if (PlayerIndex > Players.Length - 1 || PlayerIndex < 0)
        {
            Log.Error("Player at index-> " + PlayerIndex + " does not exist !");
            return;
        }

        if (PlayerMain is not null)
        {
            DeactivatePlayer(isActive);
        }

        currentPlayer = PlayerIndex;
        SwitchControls();
        ActivatePlayer(currentPlayer);
    }

    private void ActivatePlayer(int PlayerIndex)
    {
        PlayerMain = Players[PlayerIndex]?.PlayerObject;
        if (PlayerMain is null)
        {
            Log.Error("Player->" + PlayerIndex + " has not been assigned in the inspector !");
            return;
        }

        PlayerMain.Active = true;
    }

    private void DeactivatePlayer(bool isActive)
    {
        if (isActive)
        {
            Switch(PlayerMain, false);
        }
    }

    private void SwitchControls()
    {
        for (int i = 0; i < Players.Length; i++)
        {
            if (i == currentPlayer)
            {
                Switch(Players[i]?.PlayerObject, true);
                ShowControls(Players[i]);
            }
            else
            {
                HideControls(Players[i]);
            }
        }
    }

    /// <summary>Keeps only the played level's objects and reads its objective count and time.</summary>
    private void ActivateLevel()
    {
        for (int i = 0; i < Levels.Length; i++)
        {
            var level = Levels[i];
            if (level is null)
            {
                continue;
            }

            if (i + 1 == currentLevel)
            {
                Switch(level.LevelObject, true);
            }
            else
            {
                level.PrimaryPlayer?.SpawnPoint?.Owner.Destroy();
                level.LevelObject?.Destroy();
            }
        }

        var current = CurrentLevelData!;
        GameManager.Instance.Objectives = current.Objectives.Length;
        ObjectivesLeft = current.Objectives.Length;
        LevelTime = (current.Minutes * 60) + current.Seconds;
        clockTexts = new ClockTexts((int)LevelTime + ClockTextsBonusRoom);
    }

    /// <summary>Moves the objective cursor: the finished objective's marker off, the next one's on.</summary>
    private void ActivateFinishPoint()
    {
        var objectives = CurrentLevelData?.Objectives ?? [];
        int n = objectives.Length;
        if (FinishCount == 0)
        {
            Switch(objectives[0]?.FinishPoint, true);
            ShowInstruction();
        }
        else if (FinishCount >= n)
        {
            Switch(objectives[n - 1]?.FinishPoint, false);
        }
        else
        {
            Switch(objectives[FinishCount - 1]?.FinishPoint, false);
            Switch(objectives[FinishCount]?.FinishPoint, true);
            ShowInstruction();
        }
    }

    /// <summary>Shows the current objective's instruction and moves the cursor past it.</summary>
    public void ShowInstruction()
    {
        var objectives = CurrentLevelData?.Objectives ?? [];
        if (FinishCount < 0 || FinishCount >= objectives.Length)
        {
            Log.Warning("Objective->" + (FinishCount + 1) + " of Level->" + currentLevel + " does not exist !");
            return;
        }

        if (Game_Elements.InstructionText is { } text)
        {
            Sitework.Game.Scenes.Settings.BoundKeyWords.Show(text, objectives[FinishCount]?.Instruction ?? "");
        }

        FinishCount++;
    }

    // ===================== while the level runs =====================

    /// <summary>The countdown: once at the start and then every second of game time.</summary>
    private void GameTimer()
    {
        if (TimerPaused)
        {
            return;
        }

        var game = GameManager.Instance;
        bool running = game.GameStatus != GameManager.LooseStatus;
        if (LevelTime >= 0 && running && game.Objectives >= 1)
        {
            LevelTime -= 1;
        }

        int t = (int)LevelTime;
        minutes = t / 60;
        seconds = t % 60;
        time = t >= 0 ? clockTexts.Of(t) : minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
        if (Game_Elements.Timer_txt is { } label)
        {
            label.Text = time;
        }

        if (LevelTime > 0 && LevelTime <= CountDownFrom)
        {
            if (Game_Elements.Timer_txt is { } red)
            {
                red.Color = Rgba.Red;
            }

            Switch(SFX_Elements.CountDown, true);
            if (game.Objectives <= 0)
            {
                Switch(SFX_Elements.CountDown, false);
            }
        }
        else if (LevelTime == 0 && running && game.Objectives >= 1)
        {
            Switch(SFX_Elements.CountDown, false);
            game.GameLoose(0, LossCause.TimeUp);
        }
    }

    /// <summary>
    /// Puts <paramref name="seconds"/> more on the clock of a timed level that is still running (a
    /// time bonus from the store). False, and nothing changes, for an untimed or ended level.
    /// </summary>
    public bool AddBonusTime(int seconds)
    {
        if (!IsTimed || HasEnded || seconds <= 0)
        {
            return false;
        }

        LevelTime += seconds;
        Log.Info("Time bonus: +" + seconds + " s, " + LevelTime + " s left");
        int t = (int)LevelTime;
        time = clockTexts.Of(t);
        if (Game_Elements.Timer_txt is { } label)
        {
            label.Text = time;
        }

        if (LevelTime > CountDownFrom)
        {
            Switch(SFX_Elements.CountDown, false);
        }

        return true;
    }

    /// <summary>The level check after every progress or failure report.</summary>
    public void OnLevelCheck(int reasonIndex)
    {
        var game = GameManager.Instance;
        ObjectivesLeft = game.Objectives;
        if (HasEnded)
        {
            Log.Warning("Level->" + currentLevel + " has already ended; a late report (reason index " + reasonIndex + ") is ignored !");
            return;
        }

        bool lost = game.GameStatus == GameManager.LooseStatus;
        bool hasObjectives = (CurrentLevelData?.Objectives.Length ?? 0) > 0;
        if (game.Objectives >= 1 && !lost)
        {
            if (hasObjectives)
            {
                ActivateFinishPoint();
            }
            else
            {
                Log.Warning(NoObjectivesMessage);
            }

            return;
        }

        // A loss always takes the failure path: with the guard above it can only come before a win,
        // and a level without objectives that is lost must not be granted its rewards.
        if (lost)
        {
            outcome = LevelOutcome.Lost;
            playedSeconds = (float)(Clock.TimeSinceStart - startedAt);
            DisableAudio();
            if (ReasonBased)
            {
                SetGameOverReason(reasonIndex);
            }

            PlayEndSound(SFX_Elements.LevelFailedSFX);
            StartRoutine(OnLevelStatus());
            return;
        }

        if (game.Objectives == 0)
        {
            outcome = LevelOutcome.Won;
            playedSeconds = (float)(Clock.TimeSinceStart - startedAt);
            if (hasObjectives)
            {
                ActivateFinishPoint();
            }
            else
            {
                Log.Warning(NoObjectivesMessage);
            }

            if (CurrentLevelData?.GiveReward == true)
            {
                GiveRewards();
            }

            DisableAudio();
            PlayEndSound(SFX_Elements.LevelCompleteSFX);
            StartRoutine(OnLevelStatus());
        }
    }

    // The level is over: the music goes, and the machines and the site fall silent so that only the
    // result (its jingle, then the panel's coins) is heard.
    private void DisableAudio()
    {
        Host.Audio.WorldHushed = true;
        foreach (var loop in SFX_Elements.BGMusicLoops)
        {
            Switch(loop, false);
        }
    }

    private void PlayEndSound(AudioClip? clip)
    {
        var source = FX_AudioSource?.Get<AudioSource>();
        if (source is null)
        {
            Log.Warning(FxAudioSourceName + " does not exist !");
            return;
        }

        source.PlayOnce(clip);
    }

    private void SetGameOverReason(int reasonIndex)
    {
        if (States.Length > 0 && reasonIndex >= 0 && reasonIndex < States.Length && States[reasonIndex] is { } reason)
        {
            Switch(Game_Elements.ReasonObject, true);
            var cause = GameManager.Instance.LastLossCause;
            if (Game_Elements.GameOverLogo is { } logo)
            {
                // The one reason covers the clock and the fail zones; the picture says which of them it was.
                logo.Sprite = LossCauseText.IconFor(cause) is { } icon ? Resources.LoadSprite(icon) ?? reason.Icon : reason.Icon;
            }

            if (Game_Elements.GameOverText is { } text)
            {
                text.Text = LossCauseText.For(cause) ?? reason.Reason;
            }
        }
        else
        {
            Log.Error("Game over reason for index " + reasonIndex + " does not exist !");
        }
    }

    /// <summary>Grants every reward band that the share of time left falls in.</summary>
    private void GiveRewards()
    {
        var bands = CurrentLevelData?.RewardLevels ?? [];
        if (bands.Length == 0)
        {
            Log.Error("No rewards have been defined in the inspector !");
            return;
        }

        int coinsBefore = coinsEarned;
        for (int index = 0; index < bands.Length; index++)
        {
            CalculateRewardAmount(index);
        }

        if (coinsEarned > coinsBefore)
        {
            CreditCoins(coinsEarned - coinsBefore);
        }
    }

    private void CalculateRewardAmount(int index)
    {
        var level = CurrentLevelData!;
        int levelSeconds = level.Seconds + (level.Minutes * 60);
        // Bonus time can leave more on the clock than the level gave; that still counts as all of it.
        TimePerct = levelSeconds > 0 ? MathF.Min(100f, LevelTime / levelSeconds * 100f) : 100f;
        int p = (int)TimePerct;
        var band = level.RewardLevels[index];
        if (band is null || p < band.MinTime || p > band.MaxTime)
        {
            return;
        }

        for (int i = 0; i < band.RewardInfo.Length; i++)
        {
            var info = band.RewardInfo[i];
            if (info is null)
            {
                continue;
            }

            reward = info.RewardAmount;
            if (info.RewardType is RewardTypes.Coins or RewardTypes.Other)
            {
                Log.Info("Reward # " + i + "-> " + reward + " " + info.RewardType);
            }

            if (info.RewardType == RewardTypes.Coins)
            {
                coinsEarned += reward;
            }
        }
    }

    // The coins of the time bonus go to the player's balance and are saved at once.
    private static void CreditCoins(int amount)
    {
        var data = SaveData.Instance;
        if (data is null)
        {
            Log.Warning("There is no save record to credit " + amount + " coins to !");
            return;
        }

        data.Coins += amount;
        Kesto_SaveLoad.SaveProgress();
    }

    /// <summary>The end-of-level sequence: the result panel after its delay, then a frozen game.</summary>
    private IEnumerator OnLevelStatus()
    {
        CancelCalls();
        GameManager.Instance.PauseTimer();
        Switch(SFX_Elements.CountDown, false);

        if (outcome == LevelOutcome.Lost)
        {
            yield return Wait.Seconds(GameLooseDelay);
            Switch(Game_Elements.LevelFailed, true);
            var failed = "level_" + AnalyticsNumber + "_fail";
            AnalyticsHub.Event(failed, failed, "fail");
        }
        else
        {
            // Progress is saved before any delay, so quitting during the panel keeps the unlock.
            UpdateLevel();
            yield return Wait.Seconds(GameWinDelay);

            // The panel waits for the payoff: rocks at rest, the last piece laid, the stage risen.
            yield return Sitework.Game.World.Payoff.Settled(this);
            if (IsFinalLevel)
            {
                Switch(Game_Elements.FinalComplete, true);
            }
            else
            {
                Switch(Game_Elements.LevelComplete, true);
                string n = AnalyticsNumber;
                AnalyticsHub.Event("level_" + n + " completed", "level_" + n + "_completed", "completed");
            }
        }

        yield return Wait.Seconds(FreezeDelay);
        Clock.TimeScale = 0f;
        ShowAds(SequenceID);
    }

    /// <summary>Raises the mode's saved counter when the level just won was the newest unlocked one; a custom level keeps its own record.</summary>
    private void UpdateLevel()
    {
        Log.Info(currentLevel.ToString(CultureInfo.InvariantCulture));
        if (level.IsCustom)
        {
            // A custom level's progress is kept in its own file (see the marks recorder), never in the save.
            return;
        }

        var data = SaveData.Instance;
        if (data is null)
        {
            Log.Warning("There is no save record to raise the level of !");
            return;
        }

        bool raised = false;
        switch (level.Mode)
        {
            case PlayMode.Construction when level.Index == data.Level:
                data.Level++;
                raised = true;
                break;
            case PlayMode.Destruction when level.Index == data.Level_Destruction:
                data.Level_Destruction++;
                raised = true;
                break;
            case PlayMode.Road when level.Index == data.Level_Road:
                data.Level_Road++;
                raised = true;
                break;
        }

        if (raised)
        {
            Kesto_SaveLoad.SaveProgress();
        }
    }

    // The analytics events count campaign levels from 0 (global level 1 reports 0); a custom level reports its key.
    private string AnalyticsNumber => level.IsCustom ? level.Key : (currentLevel - 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The level just played is the last one: the final panel takes the place of the complete panel.</summary>
    public bool IsFinalLevel => Sequence?.IsFinal(level) ?? currentLevel == PlayableLevels;

    private void ShowAds(int id) => Kesto_AdsManager.ShowInterstitial(id, "Game Play - Level : " + currentLevel);

    // ===================== buttons =====================

    public void PauseGame()
    {
        ShowAds(SequenceID);
        Clock.TimeScale = 0f;
        Host.Audio.ListenerPaused = true;
    }

    public void ResumeGame()
    {
        Clock.TimeScale = 1f;
        Host.Audio.ListenerPaused = false;
    }

    public void RetryLevel()
    {
        Switch(Game_Elements.LoadingScreen, true);
        Host.Scenes.Load(Scene.BuildIndex);
    }

    public void NextLevel()
    {
        if (IsFinalLevel)
        {
            return;
        }

        var game = GameManager.Instance;
        var next = Sequence is { } sequence ? sequence.Next(level) : level.Index < LevelId.LevelsPerMode ? level.NextInMode : null;
        Switch(Game_Elements.LoadingScreen, true);
        if (next is null)
        {
            // The last level of a mode goes back to choosing one; the campaign's number moves on as it always has.
            if (level.IsCampaign)
            {
                game.CurrentLevel++;
            }

            if (Sequence?.ChooserScene(level) is { } chooser)
            {
                Host.Scenes.Load(chooser);
            }
            else
            {
                Host.Scenes.Load(LevelSelectionBuildIndex);
            }
        }
        else
        {
            game.Choose(next);
            game.EnterLevel();
            Host.Scenes.Load(NextScene.ToString());
        }
    }

    public void MainMenu()
    {
        Switch(Game_Elements.LoadingScreen, true);
        Host.Scenes.Load(ReturnScene ?? PreviousScene.ToString());
    }

    // ===================== helpers =====================

    private static void Switch(SceneObject? obj, bool on)
    {
        if (obj is not null && !obj.IsDestroyed)
        {
            obj.Active = on;
        }
    }

    private static void ShowControls(Player_Attributes? player) => SetControls(player, true);

    private static void HideControls(Player_Attributes? player) => SetControls(player, false);

    // A canvas group wins over a controls object; with neither flag the controls are left alone.
    private static void SetControls(Player_Attributes? player, bool shown)
    {
        if (player is null)
        {
            return;
        }

        if (player.isCanvasGroup)
        {
            if (player._PlayerControlsGroup is { } group)
            {
                group.Alpha = shown ? 1f : 0f;
                group.Interactable = shown;
                group.CatchesPointer = shown;
            }
        }
        else if (player.isSceneObject)
        {
            Switch(player._PlayerControlsObject, shown);
        }
    }
}

/// <summary>Where a level stands: running, or ended one way for good.</summary>
public enum LevelOutcome
{
    Running,
    Won,
    Lost,
}
