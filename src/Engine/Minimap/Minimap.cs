using Sitework.Engine.Scenes;

namespace Sitework.Engine.Minimap;

/// <summary>A top-down map of the level in a corner of the screen, centred on its target object.</summary>
public class Minimap : Component
{
    public SceneObject? Target { get; set; }
}
