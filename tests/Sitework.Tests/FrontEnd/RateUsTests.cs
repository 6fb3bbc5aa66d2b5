/*
 * Checks the rating popup of the main menu, from its opener through the choice of a star to the
 * store page or a thank-you. A tap on a star picks the follow-up control at once, while the stars
 * up to it fill one after another. OpenPopup brings each test to the fully opened popup; the tests
 * then step time to look at the stars during and after the filling. Only going to the store sets
 * the RatedKey pref, which keeps the popup and its opener away from then on.
 */
using Sitework.Engine.Platform;
using Sitework.Engine.Storage;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;
using Sitework.Game.Services;

namespace Sitework.Tests.FrontEnd;

public sealed class RateUsTests : IDisposable
{
    private readonly FrontEndBed bed = new();

    public void Dispose() => bed.Dispose();

    private bool PopupShown => bed.Object("RateUs").ActiveInHierarchy;

    /// <summary>
    /// The fill picture of a star, numbered from 1 to 5; its FillAmount goes from 0 for empty to 1
    /// for full.
    /// </summary>
    private Picture Star(int rating) => bed.Get<Picture>("Star" + rating, "Fill");

    private void OpenPopup()
    {
        bed.Start("MainMenu");
        Assert.False(PopupShown);
        bed.Tap("RateUsOpener");
        // Gives the card time to grow to full size, so that later taps land on stars at their
        // final place.
        bed.Seconds(0.4f);
        Assert.True(PopupShown);
        Assert.Equal(1f, bed.Object("RateUs", "Card").Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void ARatingAboveThreeOffersTheStoreAndTheRestAThankYouAtOnce(int rating, bool offersStore)
    {
        OpenPopup();

        bed.Tap(Star(rating));

        Assert.Equal(offersStore, bed.Object("RateOnStore").ActiveSelf);
        Assert.Equal(!offersStore, bed.Object("ThankYou").ActiveSelf);
        // Switched at the tap, before the chosen star has filled.
        Assert.True(Star(rating).FillAmount < 1f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    public void EachStarIsPressedWhereItIsDrawnAndAScriptFindsItByName(int rating)
    {
        OpenPopup();
        var button = bed.Get<Button>("Star" + rating);

        // The star's button covers its own picture only, not the whole row.
        Assert.Equal(Star(rating).Rect, button.Rect);
        // A script finds the star by name and must get the same point that a player would press.
        Assert.Equal(button.Rect.Center, Sitework.Desktop.Scripting.ScriptPlayer.FindButton(bed.Host, ["Star" + rating]));
        // Beside the row nothing picks a star.
        bed.TapAt(bed.Get<Widget>("Stars").Rect.Center with { Y = bed.Get<Widget>("Stars").Rect.Bottom + 4 });
        // The tap was level with the middle of the row but 4 units off its bottom edge, so neither
        // follow-up may show.
        Assert.False(bed.Object("ThankYou").ActiveSelf || bed.Object("RateOnStore").ActiveSelf);

        bed.Tap("Star" + rating);

        Assert.Equal(rating > 3, bed.Object("RateOnStore").ActiveSelf);
        Assert.Equal(rating <= 3, bed.Object("ThankYou").ActiveSelf);
        bed.Seconds(0.6f);
        // A rating of 2 expects 1, 1, 0, 0, 0: the chosen star and those before it are full, the
        // rest empty.
        Assert.Equal(Enumerable.Range(1, 5).Select(n => n <= rating ? 1f : 0f), Enumerable.Range(1, 5).Select(n => Star(n).FillAmount));
    }

    [Fact]
    public void TheStarsFillOneByOneAndOnlyTheChosenOnesCatchTapsAgain()
    {
        OpenPopup();

        bed.Tap(Star(2));
        // While the stars fill none of them takes a tap, so the sequence cannot be started twice.
        Assert.All(Enumerable.Range(1, 5), n => Assert.False(bed.Reachable(Star(n))));
        bed.Seconds(0.4f);

        Assert.Equal([1f, 1f, 0f, 0f, 0f], Enumerable.Range(1, 5).Select(n => Star(n).FillAmount));
        Assert.Equal([true, true, false, false, false], Enumerable.Range(1, 5).Select(n => bed.Reachable(Star(n))));

        // A tap on the first star starts over; the fifth cannot be tapped until the popup is built anew.
        bed.Tap(Star(1));
        bed.Tap(Star(5));
        Assert.True(Star(1).FillAmount < 1f);
        // Range takes a start and a count, so this covers stars 2 to 5. Star 2 was full and is
        // empty again, which shows the restart, and the tap on star 5 had no effect.
        Assert.Equal([0f, 0f, 0f, 0f], Enumerable.Range(2, 4).Select(n => Star(n).FillAmount));
        Assert.True(bed.Object("ThankYou").ActiveSelf);
    }

    [Fact]
    public void FiveStarsTakeAboutHalfASecondToFill()
    {
        OpenPopup();

        bed.Tap(Star(5));
        bed.Seconds(0.25f);
        // After 0.25 seconds at least one star has not begun to fill, and after 0.7 in total all
        // are full; the two checks bound the duration from both sides.
        Assert.Contains(0f, Enumerable.Range(1, 5).Select(n => Star(n).FillAmount));
        bed.Seconds(0.45f);
        Assert.All(Enumerable.Range(1, 5), n => Assert.Equal(1f, Star(n).FillAmount));
    }

    [Fact]
    public void TheRateControlOpensThisGamesStorePageAndThePopupNeverOpensAgain()
    {
        OpenPopup();
        bed.Tap(Star(5));

        bed.Tap("RateOnStore");

        Assert.Equal([StoreAddresses.OwnDetailsPage()], bed.Opened);
        Assert.False(PopupShown);
        Assert.Equal(1, IntPrefs.Get(RateUs.RatedKey));
        Assert.False(bed.Object("RateUsOpener").ActiveSelf);
        // A direct call to show the popup must give way to the stored rating as well, not just the
        // hidden opener.
        RateUs.Instance!.ShowRateUs(true);
        bed.Frames();
        Assert.False(PopupShown);

        // After a relaunch the opener can be hidden only because of the stored pref, not because
        // of something left in memory.
        bed.Relaunch();
        bed.Start("MainMenu");
        Assert.False(bed.Object("RateUsOpener").ActiveSelf);
    }

    [Fact]
    public void TheThankYouClosesThePopupWithoutStoringSoItOpensAgain()
    {
        OpenPopup();
        bed.Tap(Star(2));

        bed.Tap("ThankYou");

        Assert.False(PopupShown);
        // Nothing is stored on this way out, which is why the opener works again just below.
        Assert.False(IntPrefs.Has(RateUs.RatedKey));
        bed.Tap("RateUsOpener");
        Assert.True(PopupShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReopenedInTheSameVisitEveryStarCanBeTappedAgain(bool closedWhileFilling)
    {
        OpenPopup();
        bed.Tap(Star(2));
        // Covers both ways to close: in the middle of the filling, and after 0.4 seconds, when two
        // stars are full and the other three no longer take taps.
        if (!closedWhileFilling)
        {
            bed.Seconds(0.4f);
        }

        bed.Tap(bed.Get<Button>("RateUs", "Close"));
        bed.Tap("RateUsOpener");
        bed.Seconds(0.4f);

        // Reopening has to reset three things: which stars take taps, how full they are, and the
        // follow-up control of the earlier choice.
        Assert.All(Enumerable.Range(1, 5), n => Assert.True(bed.Reachable(Star(n)), $"star {n} cannot be tapped"));
        Assert.All(Enumerable.Range(1, 5), n => Assert.Equal(0f, Star(n).FillAmount));
        Assert.False(bed.Object("ThankYou").ActiveSelf || bed.Object("RateOnStore").ActiveSelf);

        bed.Tap(Star(5));
        // A full round with five stars proves that nothing of the interrupted filling still runs
        // or blocks the new one.
        bed.Seconds(0.7f);
        Assert.All(Enumerable.Range(1, 5), n => Assert.Equal(1f, Star(n).FillAmount));
        Assert.True(bed.Object("RateOnStore").ActiveSelf);
    }
}
