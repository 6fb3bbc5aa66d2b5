using Sitework.Engine.Hosting;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Settings;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>
/// A red strip that tells the player one of their files was found damaged (the settings, the
/// progress, the preferences, the custom levels' progress), what the game did about it and where
/// the old file is kept; OK puts that notice away for the rest of the session and shows the next,
/// if another file was damaged too.
/// </summary>
public static class DamagedFileNotice
{
    public const string Name = "DamagedFileNotice";

    public static SceneObject Build(SceneObject canvas, UiPlace place)
    {
        var root = UiKit.Group(canvas, Name, place);
        var face = UiKit.Panel(root, "Face", UiPlace.Fill(), UiPalette.StopDeep, 10);
        var text = UiKit.Text(face.Owner, "Text", UiPlace.Inset(12, 6, 12, 48), "", 17, UiPalette.Text, TextAlign.Left);
        var view = root.Add<DamagedFileNoticeView>(v =>
        {
            v.Face = face.Owner;
            v.Text = text;
        });
        UiKit.Button(face.Owner, "Dismiss", UiPlace.At(1, 1, -10, -6, 90, 38), Texts.Get("common.ok"), ButtonStyle.Secondary, 20, () => Dismiss(view.Host));
        return root;
    }

    /// <summary>What the strip says now: the settings' notice first, then the other files' in the order the host found them.</summary>
    public static string? Current(GameHost host) => SettingsStore.DamageNotice ?? host.DamagedFiles.Current;

    /// <summary>The player has read the notice shown; the next one, if any, shows.</summary>
    public static void Dismiss(GameHost host)
    {
        if (SettingsStore.DamageNotice is not null)
        {
            SettingsStore.DismissDamageNotice();
        }
        else
        {
            host.DamagedFiles.Dismiss();
        }
    }
}

/// <summary>Shows the strip while <see cref="DamagedFileNotice.Current"/> of its host has something to say; its own object stays live to keep looking.</summary>
internal sealed class DamagedFileNoticeView : Component
{
    public SceneObject? Face;
    public Label? Text;

    protected override void OnStart() => Refresh();

    protected override void OnAfterFrame() => Refresh();

    private void Refresh()
    {
        var notice = DamagedFileNotice.Current(Host);
        if (Text is not null && notice is not null && Text.Text != notice)
        {
            Text.Text = notice;
        }

        if (Face is not null && Face.Active != (notice is not null))
        {
            Face.Active = notice is not null;
        }
    }
}
