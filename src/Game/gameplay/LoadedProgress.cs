using Sitework.Game.Play;
using Sitework.Game.Storage;

namespace Sitework.Game.Gameplay;

/// <summary>
/// The live save record for the gameplay components. The front-end scenes load it before the
/// gameplay scene; when a component of this scene asks first (the scene was started directly, or
/// it starts before the level controller), it is loaded here by the same first-use step every scene
/// runs, so what the component decides does not depend on which of them the engine starts first.
/// </summary>
internal static class LoadedProgress
{
    public static SaveData Current => SaveOnFirstUse.Load();
}
