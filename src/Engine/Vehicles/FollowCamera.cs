using Sitework.Engine.Scenes;

namespace Sitework.Engine.Vehicles;

/// <summary>The driving camera: it follows its target object smoothly from behind and above.</summary>
public class FollowCamera : Component
{
    public SceneObject? Target { get; set; }
}
