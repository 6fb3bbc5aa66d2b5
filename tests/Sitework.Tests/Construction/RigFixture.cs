using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Scenes.Construction;
using MinimapView = Sitework.Engine.Minimap.Minimap;

namespace Sitework.Tests.Construction;

/// <summary>A gameplay scene holding what the level controller would give it (a camera, a minimap, the chosen vehicle) and the construction rig.</summary>
internal sealed class RigFixture
{
    private RigFixture(GameHost host, ConstructionRig rig, Vehicle chosen, FollowCamera camera, MinimapView minimap)
    {
        Host = host;
        Rig = rig;
        Chosen = chosen;
        Camera = camera;
        Minimap = minimap;
    }

    public GameHost Host { get; }

    public ConstructionRig Rig { get; }

    public Vehicle Chosen { get; }

    public FollowCamera Camera { get; }

    public MinimapView Minimap { get; }

    public InputState Input => Host.Input;

    /// <summary>Builds and starts the scene for the mode and level as the selection scenes would leave them.</summary>
    public static RigFixture Start(int mode, int level)
    {
        Sitework.Game.Play.GameManager.Instance.current_mode = mode;
        Sitework.Game.Play.GameManager.Instance.CurrentLevel = level;
        ConstructionRig rig = null!;
        Vehicle chosen = null!;
        FollowCamera camera = null!;
        MinimapView minimap = null!;
        var (host, _) = HostFixture.WithScene(scene =>
        {
            scene.Create("Ground").Add<CuboidCollider>(c =>
            {
                c.Size = new Vector3(400, 1, 400);
                c.Center = new Vector3(0, -0.5f, 0);
            });
            var player = scene.Create("Chosen Vehicle");
            player.Tag = "Player";
            player.Transform.LocalPosition = new Vector3(0, 0, 60);
            player.Add<CuboidCollider>(c => c.Size = new Vector3(2, 1.5f, 4));
            player.Add<Body>(b => b.Mass = 3000f);
            chosen = player.Add<Vehicle>();
            Vehicle.SetCurrent(scene, chosen);
            var eye = scene.Create("Main Camera");
            eye.Add<Camera>(c => c.IsMain = true);
            camera = eye.Add<FollowCamera>(c => c.Target = player);
            minimap = scene.Create("Minimap").Add<MinimapView>();
            rig = ConstructionRig.Build(scene, new ConstructionRigOptions { Camera = camera, Minimap = minimap });
        }, "GamePlay", 4);
        host.Step(HostFixture.Frame);
        return new RigFixture(host, rig, chosen, camera, minimap);
    }

    /// <summary>A click as the player makes it: pointer onto the button, press, release.</summary>
    public void Tap(Button button)
    {
        Input.MovePointer(button.Rect.Center);
        Input.SetPointerButton(PointerButton.Primary, true);
        Host.Step(HostFixture.Frame);
        Input.SetPointerButton(PointerButton.Primary, false);
        Host.Step(HostFixture.Frame);
    }

    /// <summary>Holds a button down until the condition holds (or the frame budget runs out), then lets go.</summary>
    public bool HoldUntil(Button button, Func<bool> condition, int maxFrames = 1200)
    {
        Input.MovePointer(button.Rect.Center);
        Input.SetPointerButton(PointerButton.Primary, true);
        bool reached = Host.RunUntil(condition, maxFrames);
        Input.SetPointerButton(PointerButton.Primary, false);
        Host.Step(HostFixture.Frame);
        return reached;
    }

    /// <summary>A key pressed for one frame and let go, as a tap of the key.</summary>
    public void PressKey(Key key)
    {
        Input.SetKey(key, true);
        Host.Step(HostFixture.Frame);
        Input.SetKey(key, false);
        Host.Step(HostFixture.Frame);
    }

    /// <summary>The buttons under a panel that the player can press right now.</summary>
    public static IEnumerable<Button> Pressable(SceneObject panel) =>
        panel.SelfAndDescendants().Select(o => o.Get<Button>()).OfType<Button>().Where(b => b.CanBeUsed);

    public static Vector2 Center(SceneObject widgetObject) => widgetObject.Get<Widget>()!.Rect.Center;
}
