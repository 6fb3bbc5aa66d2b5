using System.Text;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Settings;

namespace Sitework.Game.Scenes.Settings;

/// <summary>
/// Names the player's own keys in a text: "{ArrowRight}" in a label's text becomes the key bound to
/// that action ("E", or "O" after the player moved it), "{Part2}" the arm's key, and so on for every
/// <see cref="GameAction"/>. Level instructions and tutorial steps are written with these names, so
/// what they tell the player to press is what works.
/// </summary>
public sealed class BoundKeyWords : Component
{
    private string? shownText;
    private string written = "";
    private int shownRevision = -1;

    public Label? Label { get; set; }

    public static void Follow(Label? label)
    {
        if (label is not null && label.Owner.Get<BoundKeyWords>() is null)
        {
            label.Owner.Add<BoundKeyWords>(b => b.Label = label);
        }
    }

    /// <summary>The text with every "{Action}" replaced by the first key bound to it; unknown names stay as written.</summary>
    public static string Expand(string text, ControlBindings controls)
    {
        if (!text.Contains('{', StringComparison.Ordinal))
        {
            return text;
        }

        var result = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('{', i);
            int close = open < 0 ? -1 : text.IndexOf('}', open + 1);
            if (open < 0 || close < 0)
            {
                result.Append(text, i, text.Length - i);
                break;
            }

            result.Append(text, i, open - i);
            string name = text.Substring(open + 1, close - open - 1);
            result.Append(Enum.TryParse<GameAction>(name, out var action) && Enum.IsDefined(action) ? controls.FirstKeyText(action) : text.Substring(open, close - open + 1));
            i = close + 1;
        }

        return result.ToString();
    }

    /// <summary>
    /// Puts words on a label at once with the player's keys named, also while the label is hidden
    /// (an objective line behind the job card), and keeps following it if it is followed.
    /// </summary>
    public static void Show(Label label, string text)
    {
        label.Text = text;
        if (label.Owner.Get<BoundKeyWords>() is { } words)
        {
            words.Refresh();
        }
        else
        {
            label.Text = Expand(text, SettingsStore.Current.Controls);
        }
    }

    protected override void OnEnabled() => Refresh();

    // After the frame's code has set the text: the words as written become the player's keys.
    protected override void OnAfterFrame() => Refresh();

    private void Refresh()
    {
        if (Label is null)
        {
            return;
        }

        bool rewritten = !string.Equals(Label.Text, shownText, StringComparison.Ordinal);
        if (rewritten)
        {
            written = Label.Text;
        }
        else if (shownRevision == SettingsStore.Revision)
        {
            return;
        }

        shownRevision = SettingsStore.Revision;
        shownText = Expand(written, SettingsStore.Current.Controls);
        Label.Text = shownText;
    }
}
