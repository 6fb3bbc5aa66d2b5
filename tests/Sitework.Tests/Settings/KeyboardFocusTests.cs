using Sitework.Engine.Input;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Settings;
using Sitework.Tests.FrontEnd;

namespace Sitework.Tests.Settings;

/// <summary>The main menu and the settings panel worked with single keys alone, no pointer.</summary>
public sealed class KeyboardFocusTests : IDisposable
{
    private readonly FrontEndBed bed = new();

    public KeyboardFocusTests()
    {
        SettingsStore.Load();
        bed.Start("MainMenu");
    }

    public void Dispose()
    {
        BindingCapture.Cancel();
        bed.Dispose();
        SettingsStore.Load();
    }

    private void Press(Key key)
    {
        bed.Host.Input.SetKey(key, true);
        bed.Frames();
        bed.Host.Input.SetKey(key, false);
        bed.Frames();
    }

    private string? Focused => bed.Object("SettingsPanel").Get<KeyboardFocus>()!.Focused?.Owner.Name;

    private void OpenSettingsByKeys()
    {
        // Play, Free play, then Settings: the first press only shows the focus on the top button.
        foreach (var key in new[] { Key.S, Key.S, Key.S })
        {
            Press(key);
        }

        Assert.Equal("Settings", bed.Object("MenuCanvas").Get<KeyboardFocus>()!.Focused?.Owner.Name);
        Press(Key.Enter);
        Assert.True(bed.Object("SettingsPanel").ActiveSelf);
    }

    [Fact]
    public void TheSettingsOpenFromTheMenuAndABindingIsMadeWithKeysAlone()
    {
        OpenSettingsByKeys();

        // Down from the tabs to the first action's row, right to its second key, Enter waits for a key.
        Press(Key.S);
        Press(Key.S);
        Assert.Equal("Bind Throttle Key", Focused);
        Press(Key.D);
        Assert.Equal("Bind Throttle AltKey", Focused);
        Press(Key.Enter);
        Assert.Equal((GameAction.Throttle, BindingSlot.AltKey), BindingCapture.Waiting);
        Assert.True(BindingCapture.Offer("I", isButton: false));
        bed.Frames();
        Assert.Equal("I", SettingsStore.Current.Controls[GameAction.Throttle].AltKey);
    }

    [Fact]
    public void AVolumeIsChangedAndThePanelClosedWithoutThePointer()
    {
        OpenSettingsByKeys();
        int music = SettingsStore.Current.Audio.Music;

        // The tabs row: Controls is shown (not pressable), so the focus starts on Audio.
        Press(Key.S);
        Assert.Equal("TabAudio", Focused);
        Press(Key.Enter);
        Assert.True(bed.Object("AudioPage").ActiveSelf);

        // Master is the first row, Music the second: its "-" is the row's first button.
        Press(Key.S);
        Press(Key.S);
        Assert.Equal("Music Less", Focused);
        Press(Key.Enter);
        Assert.Equal(music - 10, SettingsStore.Current.Audio.Music);

        Press(Key.Escape);
        Assert.False(bed.Object("SettingsPanel").ActiveSelf);

        // Back in the menu the focus is where it was: one step up is Free play.
        Press(Key.W);
        Assert.Equal("FreePlay", bed.Object("MenuCanvas").Get<KeyboardFocus>()!.Focused?.Owner.Name);
    }
}
