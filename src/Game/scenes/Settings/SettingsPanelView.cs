using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Settings;

namespace Sitework.Game.Scenes.Settings;

/// <summary>
/// Keeps the settings panel's texts true: whenever the settings change (here, by F11, a binding)
/// or a binding place starts or stops waiting, every value shown is written again. Shows one page
/// at a time; closing the panel gives up a binding that was waiting.
/// </summary>
public sealed class SettingsPanelView : Component
{
    private int shownRevision = -1;
    private (GameAction, BindingSlot)? shownWaiting;

    /// <summary>Each writes one value into its label or caption.</summary>
    public List<Action> Refreshers { get; } = [];

    public List<SceneObject> Pages { get; } = [];

    /// <summary>The tab buttons, in the order of <see cref="Pages"/>; the shown page's tab is not pressable.</summary>
    public List<Button> Tabs { get; } = [];

    public int PageIndex { get; private set; }

    public void ShowPage(int index)
    {
        PageIndex = Math.Clamp(index, 0, Math.Max(0, Pages.Count - 1));
        BindingCapture.Cancel();
        for (int i = 0; i < Pages.Count; i++)
        {
            Pages[i].Active = i == PageIndex;
        }

        for (int i = 0; i < Tabs.Count; i++)
        {
            Tabs[i].Interactable = i != PageIndex;
        }

        Refresh();
    }

    public void Refresh()
    {
        shownRevision = SettingsStore.Revision;
        shownWaiting = BindingCapture.Waiting;
        foreach (var refresh in Refreshers)
        {
            refresh();
        }
    }

    protected override void OnEnabled() => ShowPage(PageIndex);

    protected override void OnDisabled() => BindingCapture.Cancel();

    protected override void OnFrame()
    {
        if (shownRevision != SettingsStore.Revision || shownWaiting != BindingCapture.Waiting)
        {
            Refresh();
        }
    }
}
