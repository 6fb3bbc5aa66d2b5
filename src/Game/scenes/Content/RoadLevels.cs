namespace Sitework.Game.Scenes.Content;

/// <summary>
/// The road mode levels (11..20) made real: after the gameplay scene and the construction rig are
/// built, this stage gives those levels their machines, objectives and world objects.
/// </summary>
public sealed class RoadLevels : IGameplaySceneStage
{
    public void Build(GameplaySceneContext context)
    {
    }
}
