using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Scenes.Editor;

/// <summary>
/// A line of text in the editor's side panel that the player types into: a click starts editing,
/// Enter or a click elsewhere keeps the text, Esc drops it. While one is being edited the editor's
/// keys type instead of working the editor.
/// </summary>
public sealed class EditorTextField : Component
{
    public const int MostCharacters = 240;

    public Label? Label { get; set; }

    public Picture? Face { get; set; }

    public Button? Box { get; set; }

    public Func<string> Read { get; set; } = () => "";

    public Action<string> Keep { get; set; } = _ => { };

    public bool Editing { get; private set; }

    public string Draft { get; private set; } = "";

    /// <summary>Whether any text field of the scene is being edited.</summary>
    public static bool AnyEditing(Scene scene) => scene.FindComponents<EditorTextField>().Any(f => f.Editing);

    /// <summary>A text field in a rounded box with its caption above it; returns the field.</summary>
    public static EditorTextField Make(SceneObject parent, string name, UiPlace place, string caption, Func<string> read, Action<string> keep, float fontSize = 16)
    {
        var group = UiKit.Group(parent, name, place);
        UiKit.Text(group, "Caption", UiPlace.At(0, 0, 0, 0, 340, 18), caption, 13, UiPalette.TextMuted, TextAlign.Left, bold: true);
        var button = UiKit.Button(group, name + "Box", UiPlace.Inset(0, 18, 0, 0), "", ButtonStyle.Tile, fontSize);
        var face = button.Owner.Get<Picture>();
        var label = UiKit.CaptionOf(button)!;
        label.Align = TextAlign.Left;
        label.Bold = false;
        var field = button.Owner.Add<EditorTextField>(f =>
        {
            f.Label = label;
            f.Face = face;
            f.Box = button;
            f.Read = read;
            f.Keep = keep;
        });
        button.AddClickListener(field.Begin);
        label.Text = read();
        return field;
    }

    public void Begin()
    {
        if (Editing)
        {
            return;
        }

        foreach (var other in Scene.FindComponents<EditorTextField>().Where(f => f.Editing && f != this))
        {
            other.End(keep: true);
        }

        Editing = true;
        Draft = Read();
        Show();
    }

    /// <summary>Types into the field as the keyboard would (tests, scripts).</summary>
    public void Type(string text)
    {
        Draft = (Draft + string.Concat(text.Where(c => !char.IsControl(c)))) is var t && t.Length > MostCharacters ? t[..MostCharacters] : t;
        Show();
    }

    public void End(bool keep)
    {
        if (!Editing)
        {
            return;
        }

        Editing = false;
        if (keep && Draft != Read())
        {
            Keep(Draft);
        }

        Show();
    }

    protected override void OnFrame()
    {
        if (!Editing)
        {
            return;
        }

        if (Input.TypedText.Length > 0)
        {
            Type(Input.TypedText);
        }

        if (Input.WentDown(Key.Backspace) && Draft.Length > 0)
        {
            Draft = Draft[..^1];
            Show();
        }

        if (Input.WentDown(Key.Enter))
        {
            End(keep: true);
        }
        else if (Input.WentDown(Key.Escape))
        {
            End(keep: false);
        }
        else if (Input.WentDown(PointerButton.Primary) && Box is { IsHovered: false })
        {
            End(keep: true);
        }
    }

    private void Show()
    {
        if (Label is not null)
        {
            Label.Text = Editing ? Draft + "|" : Read();
        }

        if (Face is not null)
        {
            Face.Outline = Editing ? UiPalette.Accent : UiPalette.Line;
        }
    }
}
