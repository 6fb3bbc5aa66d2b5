using Sitework.Engine.Scenes;

namespace Sitework.Game.World;

/// <summary>Marks an object as belonging to a level's content; it has no behaviour.</summary>
public sealed class Levels_objects : Component
{
}
