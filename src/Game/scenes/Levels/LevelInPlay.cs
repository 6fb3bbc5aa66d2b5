using Sitework.Engine.Scenes;
using Sitework.Game.Play;

namespace Sitework.Game.Scenes.Levels;

/// <summary>
/// The level a gameplay scene plays, kept as the scene's service by its builder: its identity and
/// its definition, which says the machines, the tool, the tutorial and the house stage. A scene made
/// without the builder (a test of one part) finds the chosen level in the catalog instead.
/// </summary>
public sealed record LevelInPlay(LevelId Id, LevelDefinition? Definition)
{
    /// <summary>The level the scene plays.</summary>
    public static LevelInPlay Of(Scene scene)
    {
        if (scene.Services.TryGetValue(typeof(LevelInPlay), out var kept) && kept is LevelInPlay level)
        {
            return level;
        }

        var id = GameManager.Instance.Level;
        return new LevelInPlay(id, LevelTexts.Shown(LevelCatalog.Find(id)));
    }

    /// <summary>Keeps <paramref name="level"/> as the level <paramref name="scene"/> plays.</summary>
    public static void Keep(Scene scene, LevelInPlay level) => scene.Services[typeof(LevelInPlay)] = level;
}
