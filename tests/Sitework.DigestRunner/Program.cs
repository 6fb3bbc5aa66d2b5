using System.Globalization;
using Sitework.Engine.Hosting;
using Sitework.Engine.Replays;
using Sitework.Engine.Services;
using Sitework.Engine.Storage;
using Sitework.Game.Autoplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes;

// Plays a level headless with the scripted player, one frame of FRAMETIME seconds at a time, and
// prints the pose digest of the scene after every frame, so that a test can compare a run in a
// fresh process with the same run in its own.
// Usage: Sitework.DigestRunner LEVEL FRAMES FRAMETIME FOLDER
int level = int.Parse(args[0], CultureInfo.InvariantCulture);
int frames = int.Parse(args[1], CultureInfo.InvariantCulture);
float frameTime = float.Parse(args[2], CultureInfo.InvariantCulture);
AppFolders.UseRoot(args[3]);
AdService.Create();

var host = new GameHost();
GameScenes.RegisterAll(host.Scenes);
var game = GameManager.Instance;
game.Choose(LevelId.FromGlobal(level));
var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
scene.Create("Autopilot").Add<Autopilot>(a => a.Script = LevelScripts.For(level));

var output = Console.Out;
for (int frame = 0; frame < frames; frame++)
{
    host.Step(frameTime);
    output.WriteLine(PoseDigest.Of(host.ActiveScene!));
}

output.Flush();
