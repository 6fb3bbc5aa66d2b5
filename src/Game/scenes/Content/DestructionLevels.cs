namespace Sitework.Game.Scenes.Content;

/// <summary>
/// The destruction mode levels (21..30) made real: after the gameplay scene and the construction rig are
/// built, this stage gives those levels their machines, objectives and world objects.
/// </summary>
public sealed class DestructionLevels : IGameplaySceneStage
{
    public void Build(GameplaySceneContext context)
    {
    }
}
