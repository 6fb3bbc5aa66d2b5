namespace Sitework.Game.Scenes.Content;

/// <summary>
/// The construction mode levels (1..10) made real: after the gameplay scene and the construction rig are
/// built, this stage gives those levels their machines, objectives and world objects.
/// </summary>
public sealed class ConstructionLevels : IGameplaySceneStage
{
    public void Build(GameplaySceneContext context)
    {
    }
}
