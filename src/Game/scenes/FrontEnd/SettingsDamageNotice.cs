using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Settings;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>
/// A red strip that tells the player their settings file was damaged and the defaults (their key
/// bindings among them) are in force, with where the old file is kept; OK puts it away for the
/// rest of the session.
/// </summary>
public static class SettingsDamageNotice
{
    public const string Name = "SettingsDamageNotice";

    public static SceneObject Build(SceneObject canvas, UiPlace place)
    {
        var root = UiKit.Group(canvas, Name, place);
        var face = UiKit.Panel(root, "Face", UiPlace.Fill(), UiPalette.StopDeep, 10);
        var text = UiKit.Text(face.Owner, "Text", UiPlace.Inset(12, 6, 12, 48), "", 17, UiPalette.Text, TextAlign.Left);
        UiKit.Button(face.Owner, "Dismiss", UiPlace.At(1, 1, -10, -6, 90, 38), "OK", ButtonStyle.Secondary, 20, SettingsStore.DismissDamageNotice);
        root.Add<SettingsDamageNoticeView>(v =>
        {
            v.Face = face.Owner;
            v.Text = text;
        });
        return root;
    }
}

/// <summary>Shows the strip while <see cref="SettingsStore.DamageNotice"/> has something to say; its own object stays live to keep looking.</summary>
internal sealed class SettingsDamageNoticeView : Component
{
    public SceneObject? Face;
    public Label? Text;

    protected override void OnStart() => Refresh();

    protected override void OnAfterFrame() => Refresh();

    private void Refresh()
    {
        var notice = SettingsStore.DamageNotice;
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
