using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Game.Frontend;

/// <summary>
/// Esc on the desktop does what the phone's back key does in the selection scenes: one press goes
/// back once. An open panel with its own close button (which Esc presses) closes first, and nothing
/// happens while the next scene is loading.
/// </summary>
internal static class DesktopBackKey
{
    public static bool Pressed(Component scene, bool loading)
    {
        if (FrontEndStart.BackKeyPlatform || loading || !(scene.Input.WentDown(Key.Escape) || scene.Input.WentDown(Key.Back)))
        {
            return false;
        }

        return !scene.Scene.FindComponents<Button>().Any(b => b.Hotkey == Key.Escape && b.CanBeUsed);
    }
}
