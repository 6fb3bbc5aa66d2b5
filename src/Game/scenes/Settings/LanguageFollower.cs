using Sitework.Engine.Scenes;
using Sitework.Engine.Text;

namespace Sitework.Game.Scenes.Settings;

/// <summary>
/// Builds its screen again once the player has picked another language and closed the settings
/// panel: the screen's texts were written in the language it was built in.
/// </summary>
public sealed class LanguageFollower : Component
{
    private StringTable? builtWith;

    /// <summary>The settings panel; while it is open the screen stays as it is.</summary>
    public SceneObject? Panel { get; set; }

    protected override void OnStart() => builtWith = Host.Strings;

    protected override void OnFrame()
    {
        if (builtWith is null || ReferenceEquals(builtWith, Host.Strings) || Panel is { ActiveSelf: true })
        {
            return;
        }

        builtWith = Host.Strings;
        Host.Scenes.Load(Scene.Name);
    }
}
