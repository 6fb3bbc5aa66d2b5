using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using EngineMinimap = Sitework.Engine.Minimap.Minimap;

namespace Sitework.Desktop.Rendering;

/// <summary>
/// What there is to draw in the active scene this frame: the live renderers, cameras, canvases and
/// minimap. One walk over the scene per frame fills reused lists, so a frame allocates nothing and
/// hidden branches are skipped whole.
/// </summary>
public sealed class SceneContents
{
    public List<Renderer> Renderers { get; } = [];

    public List<Camera> Cameras { get; } = [];

    public List<Sitework.Engine.Particles.ParticleEmitter> Emitters { get; } = [];

    public List<UiCanvas> Canvases { get; } = [];

    public EngineMinimap? Minimap { get; private set; }

    public void Collect(Scene scene)
    {
        Renderers.Clear();
        Emitters.Clear();
        Cameras.Clear();
        Canvases.Clear();
        Minimap = null;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Visit(roots[i]);
        }

        SortCanvases();
    }

    /// <summary>The main camera: of those marked main the deepest, else the first live camera (the engine's rule, without its allocations).</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            Camera? main = null;
            foreach (var c in Cameras)
            {
                if (c.IsMain && (main is null || c.Depth > main.Depth))
                {
                    main = c;
                }

                first ??= c;
            }

            return main ?? first;
        }
    }

    private void Visit(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsLive)
            {
                continue;
            }

            switch (c)
            {
                case Renderer r when r.Visible:
                    Renderers.Add(r);
                    break;
                case Sitework.Engine.Particles.ParticleEmitter emitter when emitter.Count > 0:
                    Emitters.Add(emitter);
                    break;
                case Camera camera:
                    Cameras.Add(camera);
                    break;
                case UiCanvas canvas:
                    Canvases.Add(canvas);
                    break;
                case EngineMinimap map:
                    Minimap ??= map;
                    break;
            }
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i].Owner);
        }
    }

    // A stable insertion sort: few canvases, and equal sort orders keep their hierarchy order.
    private void SortCanvases()
    {
        for (int i = 1; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            int j = i - 1;
            while (j >= 0 && Canvases[j].SortOrder > c.SortOrder)
            {
                Canvases[j + 1] = Canvases[j];
                j--;
            }

            Canvases[j + 1] = c;
        }
    }
}
