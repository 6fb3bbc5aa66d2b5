using Sitework.Engine.Audio;
using Sitework.Engine.Resources;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Game.Play;

// The designer's level data. Plain records with public fields in the order the level editor shows
// them; they carry no behaviour, only the level controller reads them.

/// <summary>One level.</summary>
[Serializable]
public sealed class Level_Data
{
    /// <summary>Root of the objects that belong only to this level.</summary>
    public SceneObject? LevelObject;

    /// <summary>Player Spawn: start pose of the chosen vehicle.</summary>
    public PlayerSpawn PrimaryPlayer = new();

    /// <summary>Items Spawn: objects moved to their start poses when the level starts.</summary>
    public ItemSpawner[] Items = [];

    /// <summary>Tasks: the objectives, in the order they must be completed.</summary>
    public Objectives_Info[] Objectives = [];

    /// <summary>Level Time will not be considered if this field is unchecked.</summary>
    public bool isTimeBased;

    /// <summary>Minutes part of the level time, 0..60.</summary>
    public int Minutes;

    /// <summary>Seconds part of the level time, 10..60.</summary>
    public int Seconds;

    /// <summary>Level Reward: completing the level grants the matching reward bands.</summary>
    public bool GiveReward;

    public Reward_Data[] RewardLevels = [];

    /// <summary>The level time in seconds: the countdown's start and the reference for the reward bands.</summary>
    public int LevelTimeSeconds => (Minutes * 60) + Seconds;
}

/// <summary>Start pose of the chosen vehicle.</summary>
[Serializable]
public sealed class PlayerSpawn
{
    public Transform? SpawnPoint;
}

/// <summary>An object placed when the level starts (moved, not created or switched on).</summary>
[Serializable]
public sealed class ItemSpawner
{
    public SceneObject? Item;
    public Transform? SpawnPoint;
}

/// <summary>One objective.</summary>
[Serializable]
public sealed class Objectives_Info
{
    /// <summary>FinishPoint field is optional. This object will be deactivated upon objective completion.</summary>
    public SceneObject? FinishPoint;

    public string Instruction = "";
}

/// <summary>One reward band: the rewards for finishing with MinTime..MaxTime percent of the level time left.</summary>
[Serializable]
public sealed class Reward_Data
{
    /// <summary>Time Range, 1..100, inclusive.</summary>
    public int MinTime;

    public int MaxTime;

    /// <summary>Reward Type.</summary>
    public Reward_Info[] RewardInfo = [];
}

[Serializable]
public sealed class Reward_Info
{
    public RewardTypes RewardType;
    public int RewardAmount;
}

public enum RewardTypes
{
    Coins = 0,
    Other = 1,
}

/// <summary>One game-over reason, shown on the failure panel.</summary>
[Serializable]
public sealed class GameOver
{
    public Sprite? Icon;
    public string Reason = "";
}

/// <summary>A vehicle the level controller can place and drive, with its on-screen controls.</summary>
[Serializable]
public sealed class Player_Attributes
{
    public SceneObject? PlayerObject;
    public bool isCanvasGroup;
    public CanvasGroup? _PlayerControlsGroup;
    public bool isSceneObject;
    public SceneObject? _PlayerControlsObject;
}

/// <summary>The gameplay scene's panels and texts that the level controller drives.</summary>
[Serializable]
public sealed class Game_Dialogues
{
    public SceneObject? LevelComplete;
    public SceneObject? FinalComplete;
    public SceneObject? LevelFailed;
    public SceneObject? ReasonObject;
    public Picture? GameOverLogo;
    public Label? GameOverText;
    public SceneObject? GameExit;
    public SceneObject? PauseMenu;
    public SceneObject? HelpScreen;
    public SceneObject? LoadingScreen;
    public SceneObject? Timer;
    public Label? Timer_txt;
    public Label? InstructionText;
}

/// <summary>The gameplay scene's music and sounds.</summary>
[Serializable]
public sealed class SFX_Objects
{
    public SceneObject[] BGMusicLoops = [];
    public AudioClip? LevelCompleteSFX;
    public AudioClip? LevelFailedSFX;
    public SceneObject? CountDown;
}
