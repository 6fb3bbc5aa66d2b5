using System.Numerics;
using Sitework.Engine.Audio;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Audio;
using Sitework.Game.Gameplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Scenes.Vehicles;
using Sitework.Game.World;

namespace Sitework.Game.Scenes;

/// <summary>
/// A later step of the gameplay scene's build: it adds what another part of the game needs (the
/// crane and excavator, the mode's trucks, the gameplay manager) to the scene made so far, and may
/// change the level records before the level controller starts.
/// </summary>
public interface IGameplaySceneStage
{
    void Build(GameplaySceneContext context);
}

/// <summary>A stage given as a function.</summary>
public sealed class GameplayStage(Action<GameplaySceneContext> build) : IGameplaySceneStage
{
    public void Build(GameplaySceneContext context) => build(context);
}

/// <summary>The gameplay scene as built so far, handed to each stage.</summary>
public sealed class GameplaySceneContext
{
    public required Scene Scene { get; init; }

    public required Kesto_GameController Controller { get; init; }

    /// <summary>The ground and the scenery that every level shares.</summary>
    public required SceneObject World { get; init; }

    /// <summary>The level definitions the level records were made from.</summary>
    public required LevelCatalog Catalog { get; init; }

    /// <summary>The construction rig, once its stage has built it; kept as the scene's service so later parts find it.</summary>
    public ConstructionRig? Rig
    {
        get => ConstructionRig.Of(Scene);
        set => Scene.Services[typeof(ConstructionRig)] = value!;
    }

    /// <summary>The chosen-vehicle objects, in the order of the controller's list.</summary>
    public required IReadOnlyList<SceneObject> Players { get; init; }

    /// <summary>Each chosen vehicle's on-screen driving controls, in the same order.</summary>
    public required IReadOnlyList<DrivingControls> DrivingControls { get; init; }

    public required GameplayHudParts Hud { get; init; }

    public required FollowCamera FollowCamera { get; init; }

    /// <summary>The scene's sound object, named "SFXController".</summary>
    public required SceneObject SfxController { get; init; }

    /// <summary>The level records the controller plays.</summary>
    public Level_Data[] Levels => Controller.Levels;

    /// <summary>The root of a level's own objects, switched on only when that level is played.</summary>
    public SceneObject? LevelObject(int globalLevel) =>
        globalLevel >= 1 && globalLevel <= Levels.Length ? Levels[globalLevel - 1].LevelObject : null;
}

/// <summary>The gameplay scene's sounds, by the names the desktop's sound maker knows.</summary>
public static class GameplaySounds
{
    public static readonly AudioClip BackgroundMusic = Audio.BackgroundMusic.Clip;
    public static readonly AudioClip CountDown = new("beep", 0.16f);
    public static readonly AudioClip LevelComplete = new("win", 1f);
    public static readonly AudioClip LevelFailed = new("fail", 1.7f);
}

/// <summary>
/// The one gameplay scene that plays all 30 levels: the shared yard, the chosen vehicles with
/// their driving controls, the interface, the sounds, and every level of the table under its own
/// root; the level controller keeps only the played one. Other parts of the game add their pieces
/// through <see cref="IGameplaySceneStage"/>s, which run after the scene is made, in order.
/// </summary>
public sealed class GamePlayScene
{
    public const string SceneName = nameof(Play.Scenes.GamePlay);
    public const int BuildIndex = (int)Play.Scenes.GamePlay;

    public const float WinDelay = 1.5f;
    public const float LooseDelay = 1.5f;
    public const int AdSequenceID = 4;
    public const string ReasonIconPath = LossCauseText.TimeUpIcon;
    public static string ReasonText => Texts.Get("loss.reason");

    public GamePlayScene(LevelCatalog? catalog = null)
    {
        this.catalog = catalog;
    }

    private readonly LevelCatalog? catalog;

    /// <summary>The campaign's levels: the given catalog, or the levels folder's as the scene is built.</summary>
    public LevelCatalog Catalog => catalog ?? LevelCatalog.Current;

    /// <summary>The custom levels in the order the player sees them, for the Next button after a custom level.</summary>
    public Func<ILevelSequence>? CustomSequence { get; set; }

    // A campaign level plays in the campaign's table; a custom level plays alone in a table of its own.
    private LevelCatalog CatalogOf(LevelId played)
    {
        if (played.IsCampaign)
        {
            return Catalog;
        }

        var (definition, error) = LevelFile.Load(played.File!, played);
        if (error is not null)
        {
            Sitework.Engine.Diagnostics.Log.Error(error.Message);
        }

        return new LevelCatalog([new LevelEntry(played, definition, error)]);
    }

    /// <summary>Run after the scene is made, in order.</summary>
    public List<IGameplaySceneStage> Stages { get; } = [];

    /// <summary>
    /// Makes a chosen vehicle, switched off before its parts are added (so they wake up only when
    /// the vehicle is played).
    /// </summary>
    public Func<SceneObject, VehicleCard, SceneObject> BuildVehicle { get; set; } = PlayerLineup.Build;

    /// <summary>Registers the scene as "GamePlay", build index 4, with the given stages and then the levels' own content.</summary>
    public static GamePlayScene Register(SceneLoader loader, params IGameplaySceneStage[] stages)
    {
        var gameplay = new GamePlayScene();
        gameplay.Stages.AddRange(stages);
        gameplay.Stages.Add(LevelKinds.Stage);
        gameplay.Stages.Add(LevelPlaces.Stage);
        gameplay.Stages.Add(WorkViews.Stage);
        gameplay.AddTo(loader);
        return gameplay;
    }

    /// <summary>Registers this scene as "GamePlay", build index 4.</summary>
    public void AddTo(SceneLoader loader) => loader.Register(SceneName, BuildIndex, scene => Build(scene));

    public GameplaySceneContext Build(Scene scene)
    {
        scene.GetService(() => new SceneLighting());
        var world = BuildWorld(scene);
        var camera = BuildCamera(scene);
        var (sfx, music, countDown) = BuildSounds(scene);

        var controllerObject = scene.Create("GameController");
        controllerObject.Tag = GameManager.ControllerTag;
        var controller = controllerObject.Add<Kesto_GameController>();
        controllerObject.Add<CountdownWaitsForThePlayer>();

        var hud = GameplayHudBuilder.Build(scene, controller);
        var (players, playerObjects, controls) = BuildPlayers(scene, hud.HudCanvas);

        controller.PreviousScene = Play.Scenes.MainMenu;
        controller.NextScene = Play.Scenes.GamePlay;
        controller.Players = players;
        controller.Game_Elements = hud.Dialogues;
        controller.SFX_Elements = new SFX_Objects
        {
            BGMusicLoops = [music],
            LevelCompleteSFX = GameplaySounds.LevelComplete,
            LevelFailedSFX = GameplaySounds.LevelFailed,
            CountDown = countDown,
        };
        // The level is fixed by the player's pick; its catalog is the level table the scene holds.
        var played = GameManager.Instance.EnterLevel();
        var levels = CatalogOf(played);
        LevelInPlay.Keep(scene, new LevelInPlay(played, LevelTexts.Shown(levels.Entry(played)?.Definition)));
        controller.PlayableLevels = levels.Entries.LastOrDefault(e => e.Id.IsCampaign)?.Number ?? 0;
        controller.Sequence = !played.IsCustom ? levels : EarthworksLevels.Holds(played) ? EarthworksLevels.Catalog() : CustomSequence?.Invoke() ?? levels;
        controller.Levels = BuildLevels(scene, levels);
        controller.ReasonBased = true;
        controller.States = [new GameOver { Icon = GameplayHudBuilder.ReasonIcon(ReasonIconPath), Reason = ReasonText }];
        controller.GameWinDelay = WinDelay;
        controller.GameLooseDelay = LooseDelay;
        controller.SequenceID = AdSequenceID;

        var context = new GameplaySceneContext
        {
            Scene = scene,
            Controller = controller,
            World = world,
            Catalog = levels,
            Players = playerObjects,
            DrivingControls = controls,
            Hud = hud,
            FollowCamera = camera,
            SfxController = sfx,
        };
        foreach (var stage in Stages)
        {
            stage.Build(context);
        }

        return context;
    }

    // ----- shared scenery -----

    /// <summary>The ground, the yard, its fence and the site dressing: the shared scenery every level stands in (the level editor shows it too).</summary>
    internal static SceneObject BuildWorld(Scene scene)
    {
        var world = scene.Create("World");
        var ground = Shapes.Box(world, "Ground", new Vector3(400, 0.2f, 400), new Vector3(0, -0.1f, 0), Rgba.Hex(0x7E9650));
        ground.CastsShadow = false;
        Volumes.Solid(ground.Owner, new Vector3(400, 1, 400), new Vector3(0, -0.4f, 0));
        ground.Material.Texture = "grass";
        var yard = Shapes.Box(world, "Yard", new Vector3(150, 0.02f, 170), new Vector3(0, 0.01f, -20), Rgba.Hex(0xB4A386));
        yard.CastsShadow = false;
        yard.Material.Texture = "gravel";

        // The yard's fence, with solid walls behind it, and a few site cabins and stacks at its edge.
        YardFence.Build(world, new Vector2(-75, -105), new Vector2(75, 65));

        Solid(Shapes.Box(world, "Cabin", new Vector3(8, 3, 3), new Vector3(-62, 1.5f, 55), Rgba.Hex(0x3F7CAC)));
        Solid(Shapes.Box(world, "Cabin", new Vector3(8, 3, 3), new Vector3(-62, 1.5f, 50), Rgba.Hex(0xE2E4E6)));
        Solid(Shapes.Box(world, "Container", new Vector3(12, 2.6f, 2.5f), new Vector3(62, 1.3f, 55), Rgba.Hex(0xB5452F)));
        Solid(Shapes.Box(world, "Container", new Vector3(12, 2.6f, 2.5f), new Vector3(62, 3.9f, 55), Rgba.Hex(0x2F6F8F)));
        Solid(Shapes.Box(world, "PipeStack", new Vector3(6, 1.2f, 3), new Vector3(66, 0.6f, -90), Rgba.Hex(0x9AA3AB)));
        Solid(Shapes.Box(world, "SandHeap", new Vector3(10, 2.5f, 8), new Vector3(-64, 1.25f, -88), Rgba.Hex(0xD8B877)));
        Content.SiteDressing.Dress(world);
        return world;
    }

    // Scenery that vehicles bump into rather than drive through.
    private static void Solid(Renderer shape) => Volumes.Solid(shape.Owner, shape.Size, Vector3.Zero);

    private static FollowCamera BuildCamera(Scene scene)
    {
        var obj = scene.Create("MainCamera");
        obj.Transform.LocalPosition = new Vector3(0, 9, 48);
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -16f * SpatialMath.DegToRad);
        obj.Add<Camera>(c => c.IsMain = true);
        return Gameplay.DrivingViews.FrameBySize(obj.Add<FollowCamera>());
    }

    private static (SceneObject Sfx, SceneObject Music, SceneObject CountDown) BuildSounds(Scene scene)
    {
        var sfx = scene.Create(Kesto_GameController.SfxControllerName);
        var music = BackgroundMusic.Add(scene, sfx);
        var countDown = scene.Create("CountDown", sfx);
        countDown.Active = false;
        countDown.Add<AudioSource>(a =>
        {
            a.Priority = 64;
            a.Bus = SoundBus.Interface;
        });
        countDown.Add<CountdownBeeper>(b => b.Beep = GameplaySounds.CountDown);
        MachineSoundRig.Add(scene, sfx);
        return (sfx, music, countDown);
    }

    // ----- vehicles -----

    private (Player_Attributes[] Players, List<SceneObject> Objects, List<DrivingControls> Controls) BuildPlayers(Scene scene, SceneObject hudCanvas)
    {
        var root = scene.Create("Players");
        var players = new List<Player_Attributes>();
        var objects = new List<SceneObject>();
        var controls = new List<DrivingControls>();
        foreach (var choice in PlayerLineup.Choices)
        {
            var vehicle = BuildVehicle(root, choice);
            var (group, driving) = GameplayHudBuilder.DrivingControlsFor(hudCanvas, choice.Name, vehicle.Get<Vehicle>());
            group.Alpha = 0f;
            group.Interactable = false;
            group.CatchesPointer = false;
            players.Add(new Player_Attributes { PlayerObject = vehicle, isCanvasGroup = true, _PlayerControlsGroup = group });
            objects.Add(vehicle);
            controls.Add(driving);
        }

        return ([.. players], objects, controls);
    }

    // ----- levels -----

    private static Level_Data[] BuildLevels(Scene scene, LevelCatalog catalog)
    {
        var levelsRoot = scene.Create("Levels");
        var spawnRoot = scene.Create("SpawnPoints");
        var levels = new Level_Data[catalog.TableSize];
        for (int i = 0; i < levels.Length; i++)
        {
            levels[i] = BuildLevel(scene, i + 1, catalog.Definition(i + 1), levelsRoot, spawnRoot);
        }

        return levels;
    }

    // The record the level controller plays, as the file says: start, pieces, objectives and their
    // texts in order, time and rewards. The level's kind adds the finish points after the rig is built.
    // A level whose file could not be used gets an empty record; the level selection does not start it.
    private static Level_Data BuildLevel(Scene scene, int number, LevelDefinition? level, SceneObject levelsRoot, SceneObject spawnRoot)
    {
        // Built switched off: only the played level wakes up, when the controller switches it on.
        var root = scene.Create("Level_" + number, levelsRoot);
        root.Active = false;
        root.Add<Levels_objects>();
        var spawn = scene.Create("Spawn_" + number, spawnRoot);
        var record = new Level_Data { LevelObject = root, PrimaryPlayer = new PlayerSpawn { SpawnPoint = spawn.Transform } };
        if (level is null)
        {
            return record;
        }

        foreach (var piece in level.Pieces)
        {
            piece.Build(root);
        }

        spawn.Transform.LocalPosition = level.Start.Position;
        spawn.Transform.LocalRotation = Shapes.Yaw(level.Start.Yaw);
        var rewards = level.RewardBands();
        record.Objectives = [.. level.Objectives.Select(o => new Objectives_Info { Instruction = o.Instruction })];
        record.isTimeBased = level.Timed;
        record.Minutes = level.Minutes;
        record.Seconds = level.Seconds;
        record.GiveReward = rewards.Length > 0;
        record.RewardLevels = rewards;
        return record;
    }
}
