using Sitework.Engine.Input;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Tests.FrontEnd;

/// <summary>Every dialog and panel works with the keys and the pad alone: move, press, close.</summary>
public sealed class DialogKeysTests : IDisposable
{
    private readonly FrontEndBed bed = new();

    public void Dispose() => bed.Dispose();

    private void Press(Key key)
    {
        bed.Host.Input.SetKey(key, true);
        bed.Frames();
        bed.Host.Input.SetKey(key, false);
        bed.Frames();
    }

    private KeyboardFocus FocusOf(string root) => bed.Object(root).Get<KeyboardFocus>()!;

    // Opened with the pointer, then Tab shows the focus (its ring lit) and moves it on, and the
    // pad's B or Esc closes the dialog.
    [Theory]
    [InlineData("MainMenu", "RateUsOpener", "RateUs", Key.Back)]
    [InlineData("MainMenu", "Privacy", "PrivacyDialog", Key.Back)]
    [InlineData("MainMenu", "Exit", "ExitDialogue", Key.Back)]
    [InlineData("MainMenu", "Exit", "ExitDialogue", Key.Escape)]
    [InlineData("MainMenu", "ResetProgress", "ResetDialog", Key.Back)]
    [InlineData("MainMenu", "ResetProgress", "ResetDialog", Key.Escape)]
    [InlineData("MainMenu", "Help", "HelpScreen", Key.Back)]
    [InlineData("PlayerSelection", "OpenStore", "CoinStore", Key.Back)]
    [InlineData("PlayerSelection", "MoreCoins", "EarnCoins", Key.Escape)]
    public void ADialogIsWorkedWithTabAndClosedWithBackOrEsc(string scene, string opener, string dialog, Key close)
    {
        bed.Start(scene);
        bed.Tap(opener);
        Assert.True(bed.Object(dialog).ActiveSelf);
        var focus = FocusOf(dialog);

        Press(Key.Tab);
        var first = focus.Focused;
        Assert.NotNull(first);
        Assert.True(first.Owner.FindDescendant("Focus Ring")!.ActiveSelf);
        if (bed.Object(dialog).GetInChildren<Button>().Count(b => b.CanBeUsed) > 1)
        {
            Press(Key.Tab);
            Assert.NotSame(first, focus.Focused);
            Assert.False(first.Owner.FindDescendant("Focus Ring")!.ActiveSelf);
        }

        Press(close);

        Assert.False(bed.Object(dialog).ActiveSelf);
        Assert.Equal(scene, bed.Host.ActiveScene!.Name);
    }

    // The first key lands on the dialog's own first button, never on the close "X" or a text link
    // that comes before it in reading order; the close stays one step away.
    [Theory]
    [InlineData("Consent", null, "ConsentDialog", "No")]
    [InlineData("MainMenu", "RateUsOpener", "RateUs", "Star1")]
    [InlineData("MainMenu", "Privacy", "PrivacyDialog", "Refuse")]
    [InlineData("MainMenu", "Help", "HelpScreen", "Close")]
    [InlineData("MainMenu", "Settings", "SettingsPanel", "TabAudio")]
    [InlineData("PlayerSelection", "OpenStore", "CoinStore", "Item0")]
    public void TheFocusStartsOnTheDialogsOwnFirstButton(string scene, string? opener, string dialog, string start)
    {
        bed.Start(scene);
        if (opener is null)
        {
            bed.Seconds(0.5f);
        }
        else
        {
            bed.Tap(opener);
        }

        bed.Seconds(0.4f);
        Assert.True(bed.Object(dialog).ActiveInHierarchy);
        var focus = FocusOf(dialog);
        Assert.Null(focus.Focused);

        Press(Key.S);

        Assert.Equal(start, focus.Focused?.Owner.Name);
    }

    // On a screen the first key lands on what the screen is for, not on the top bar's Back, store or
    // coin buttons that come first in reading order.
    [Theory]
    [InlineData("LevelSelection", "SelectionCanvas", "Mode0")]
    [InlineData("PlayerSelection", "SelectionCanvas", "PlayBtn")]
    public void TheFocusStartsOnTheScreensMainButton(string scene, string canvas, string start)
    {
        bed.Start(scene);
        bed.Seconds(2.5f);
        var focus = FocusOf(canvas);

        Press(Key.S);

        Assert.Equal(start, focus.Focused?.Owner.Name);
    }

    // While the machine on the stand is locked, UNLOCK stands where PLAY does, and the keys start there.
    [Fact]
    public void TheKeysStartOnUnlockWhileTheMachineIsLocked()
    {
        bed.Start("PlayerSelection");
        bed.Seconds(2.5f);
        bed.Tap("NextBtn");
        bed.Tap("NextBtn");
        bed.Seconds(0.5f);
        Assert.True(bed.Object("BuyButton").ActiveInHierarchy);
        var focus = FocusOf("SelectionCanvas");

        Press(Key.S);

        Assert.Equal("BuyButton", focus.Focused?.Owner.Name);
    }

    // Enter on a screen without a default, before any key has chosen a button, shows where the keys
    // start; only the next Enter presses it.
    [Fact]
    public void AFirstEnterWithoutADefaultShowsTheStartAndTheNextPressesIt()
    {
        bed.Start("LevelSelection");
        bed.Seconds(2.5f);
        var focus = FocusOf("SelectionCanvas");

        Press(Key.Enter);
        Assert.Equal("Mode0", focus.Focused?.Owner.Name);
        Assert.True(bed.Object("Mode_Panel").ActiveInHierarchy);

        Press(Key.Enter);
        bed.Seconds(0.4f);
        Assert.False(bed.Object("Mode_Panel").ActiveInHierarchy);
    }

    // The Enter that opens a dialog does not also press a button in it, and a dialog opened again
    // starts with no button chosen.
    [Fact]
    public void TheKeyThatOpensADialogDoesNotWorkItAndItOpensAfresh()
    {
        bed.Start("MainMenu");
        var menu = FocusOf("MenuCanvas");
        for (int i = 0; i < 4 && menu.Focused?.Owner.Name != "RateUsOpener"; i++)
        {
            Press(Key.W);
        }

        Assert.Equal("RateUsOpener", menu.Focused?.Owner.Name);
        Press(Key.Enter);
        bed.Seconds(0.4f);
        Assert.True(bed.Object("RateUs").ActiveSelf);
        var popup = FocusOf("RateUs");
        Press(Key.Tab);
        Assert.Equal("Star1", popup.Focused?.Owner.Name);
        Press(Key.Enter);
        Assert.True(bed.Object("ThankYou").ActiveSelf);
        Press(Key.Escape);
        bed.Seconds(0.4f);
        Assert.False(bed.Object("RateUs").ActiveSelf);
        Assert.Equal("RateUsOpener", menu.Focused?.Owner.Name);

        Press(Key.Enter);
        bed.Seconds(0.4f);

        Assert.True(bed.Object("RateUs").ActiveSelf);
        Assert.Null(popup.Focused);
        Assert.False(bed.Object("ThankYou").ActiveSelf || bed.Object("RateOnStore").ActiveSelf);
        Assert.Equal(0f, bed.Get<Picture>("Star1", "Fill").FillAmount);
    }

    [Fact]
    public void EnterPressesTheFocusedButtonOfTheDialog()
    {
        bed.Start("MainMenu");
        bed.Tap("Privacy");
        var focus = FocusOf("PrivacyDialog");

        // Tab through the dialog to "Allow", Shift+Tab back to "Don't allow".
        for (int i = 0; i < 8 && focus.Focused?.Owner.Name != "Allow"; i++)
        {
            Press(Key.Tab);
        }

        Assert.Equal("Allow", focus.Focused?.Owner.Name);
        bed.Host.Input.SetKey(Key.LeftShift, true);
        Press(Key.Tab);
        bed.Host.Input.SetKey(Key.LeftShift, false);
        Assert.Equal("Refuse", focus.Focused?.Owner.Name);
        Press(Key.Enter);

        Assert.Equal(0, Sitework.Engine.Storage.IntPrefs.Get(Sitework.Game.Services.DataConsent.Key, -1));
    }

    // The panels on the screens themselves: the cross-promotion banner in the menu, the offer wall
    // in the vehicle selection.
    [Theory]
    [InlineData("MainMenu", "MenuCanvas", "PromotionPanel")]
    [InlineData("PlayerSelection", "SelectionCanvas", "Watch")]
    public void TheScreensPanelsAreReachedWithTheKeys(string scene, string canvas, string button)
    {
        bed.Ads.Initialize(true);
        bed.Start(scene);
        bed.Seconds(2.5f);
        var focus = FocusOf(canvas);

        for (int i = 0; i < 40 && focus.Focused?.Owner.Name != button; i++)
        {
            Press(Key.Tab);
        }

        Assert.Equal(button, focus.Focused?.Owner.Name);
        Press(Key.Enter);
        Assert.True(
            scene == "MainMenu" ? bed.Opened.Count > 0 : bed.Ads.Requests.Any(r => r.Kind == Sitework.Engine.Services.AdRequestKind.RewardedVideo),
            "Enter did not press it");
    }
}
