using System.Numerics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;

namespace Sitework.Game.World;

/// <summary>Scrolls the texture of its renderer's second material along the texture's vertical axis.</summary>
public sealed class ScrollTexture : Component
{
    public float scrollSpeed = 0.5f;
    public Renderer? rend;
    public Material[] mat = [];

    protected override void OnStart()
    {
        rend = Owner.Get<Renderer>();
        mat = rend is null ? [] : [.. rend.Materials];
        if (mat.Length < 2)
        {
            // The scrolling face is the second material; without one there is nothing to move.
            Log.Error($"ScrollTexture on '{Owner.Name}' needs a renderer with at least two materials in the inspector !");
            Enabled = false;
        }
    }

    protected override void OnFrame() =>
        mat[1].TextureOffset = new Vector2(0f, -(float)(Clock.TimeSinceStart * scrollSpeed));
}
