using Sitework.Engine.Hosting;
using Sitework.Engine.Scenes;

namespace Sitework.Tests;

/// <summary>A fresh headless host with one scene built by the test.</summary>
public static class HostFixture
{
    public const float Frame = 1f / 60f;

    public static (GameHost Host, Scene Scene) WithScene(Action<Scene> build, string name = "Test", int buildIndex = 0)
    {
        var host = new GameHost();
        host.Scenes.Register(name, buildIndex, build);
        var scene = host.Scenes.LoadNow(name);
        return (host, scene);
    }
}
