using Sitework.Engine.Hosting;
using Sitework.Engine.Services;
using Sitework.Game.Autoplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes;
using Sitework.Game.Storage;
using Sitework.Tests.Storage;

namespace Sitework.Tests.Game;

/// <summary>
/// A test of the whole game as the desktop registers it: a fresh process state (game state, save
/// record, ad service) and a scratch data folder, all put back afterwards.
/// </summary>
public abstract class WholeGameTest : IDisposable
{
    private readonly TempDataFolder folder = new();

    protected WholeGameTest()
    {
        ProcessState.Reset();
        AdService.Create();
    }

    public virtual void Dispose()
    {
        ProcessState.Reset();
        folder.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The gameplay scene for a level, as the menus would start it, with the scripted player in it.</summary>
    public static (GameHost Host, Autopilot Pilot) Start(int globalLevel)
    {
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        ChooseLevel(globalLevel);
        var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
        var player = scene.Create("Autopilot");
        player.Add<ScriptWatchdog>();
        var pilot = player.Add<Autopilot>(a => a.Script = LevelScripts.For(globalLevel));
        return (host, pilot);
    }

    /// <summary>Presses OK on the job card if it shows, as a player who has read it does; the objective line takes its place.</summary>
    public static void PutAwayTheJobCard(Sitework.Engine.Scenes.Scene scene)
    {
        if (scene.AllObjects().FirstOrDefault(o => o.Name == "Instruction Box" && o.ActiveInHierarchy) is { } card)
        {
            card.FindDescendant("Got It")!.Get<Sitework.Engine.UI.Button>()!.Click();
        }
    }

    /// <summary>What the level selection would store for a global level number 1..30.</summary>
    public static void ChooseLevel(int globalLevel)
    {
        var game = GameManager.Instance;
        game.Choose(LevelId.FromGlobal(globalLevel));
    }
}
