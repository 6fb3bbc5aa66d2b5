/*
 * Launches the front end through the consent scene and checks that the answer reaches the ad
 * service, the analytics service and the event file on disk. LaunchToMenu walks to the main menu,
 * and the tests then read both services through their static instances. A change of mind in the
 * menu's privacy dialog is followed the same way, and Relaunch plays a second start over the same
 * data folder.
 */
using Sitework.Engine.Services;
using Sitework.Engine.Storage;
using Sitework.Engine.UI;

namespace Sitework.Tests.FrontEnd;

/// <summary>The player's answer on data use decides what the ad and analytics services do, from the first launch on.</summary>
public sealed class ConsentTests : IDisposable
{
    private readonly FrontEndBed bed = new();

    /// <summary>
    /// FrontEndBed stores a yes while it is constructed, and field initializers run before this
    /// body, so clearing the preferences here is what makes the dialog appear.
    /// </summary>
    public ConsentTests() => IntPrefs.DeleteAll();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Read anew on each use, because Relaunch creates another AdService and a kept reference would
    /// still show the first launch.
    /// </summary>
    private static AdService Ads => AdService.Instance!;

    private string[] EventFile =>
        File.Exists(AnalyticsService.EventFilePath) ? File.ReadAllLines(AnalyticsService.EventFilePath) : [];

    /// <summary>A launch from the consent scene to the main menu, answering the dialog if it shows.</summary>
    private void LaunchToMenu(string? answer)
    {
        bed.Start("Consent");
        if (answer is not null)
        {
            Assert.True(bed.Object("ConsentDialog").ActiveInHierarchy);
            bed.Tap(answer);
        }

        // 400 frames of 1/60 second allow about 6.7 seconds for the way to the menu.
        Assert.True(bed.RunUntilScene("MainMenu", 400), "the main menu did not come");
        bed.Frames(2);
    }

    [Theory]
    [InlineData("Yes", true)]
    [InlineData("No", false)]
    public void TheAnswerStartsTheServicesAndDecidesWhetherEventsAreWritten(string answer, bool given)
    {
        LaunchToMenu(answer);

        Assert.Equal((true, given), (Ads.Initialized, Ads.UserConsent));
        Assert.Equal(given, AnalyticsService.Instance.CollectionEnabled);
        Assert.Equal(given, AnalyticsService.Instance.Events.Any(e => e.Name == "main_menu_started"));
        Assert.Equal(given ? 1 : 0, EventFile.Length);
        Assert.Equal(given ? "started" : null, AnalyticsService.Instance.UserProperty("main_menu_started"));

        // The next launch: a no is asked again, a yes goes straight on with consent.
        bed.Relaunch();
        bed.Start("Consent");
        Assert.Equal(!given, bed.Object("ConsentDialog").ActiveInHierarchy);
    }

    [Fact]
    public void TheMainMenuTakesBackAYesAndTheNextLaunchKeepsTheRefusal()
    {
        LaunchToMenu("Yes");
        bed.Tap("Privacy");
        Assert.True(bed.Object("PrivacyDialog").ActiveInHierarchy);
        Assert.Contains("on", bed.Get<Label>("PrivacyDialog", "Status").Text);

        bed.Tap("Refuse");

        Assert.False(Ads.UserConsent);
        Assert.False(AnalyticsService.Instance.CollectionEnabled);
        Assert.Contains("nothing is collected", bed.Get<Label>("PrivacyDialog", "Status").Text);
        bed.Tap(bed.Get<Button>("PrivacyDialog", "Close"));
        // Counted after the refusal, so lines written under the earlier yes do not disturb the
        // comparison; leaving through Play must add none.
        int written = EventFile.Length;
        bed.Tap("Play");
        Assert.Equal(written, EventFile.Length);
        Assert.DoesNotContain(AnalyticsService.Instance.Events, e => e.Name == "main_menu_ended");

        bed.Relaunch();
        LaunchToMenu(answer: null);
        Assert.Equal((true, false), (Ads.Initialized, Ads.UserConsent));
        Assert.False(AnalyticsService.Instance.CollectionEnabled);
        Assert.Equal(written, EventFile.Length);
    }

    [Fact]
    public void AfterANoTheMainMenuCanAllowDataUseAtOnce()
    {
        LaunchToMenu("No");
        bed.Tap("Privacy");

        // No relaunch follows, so the event sent on leaving the menu proves that the running
        // services took up the new answer.
        bed.Tap("Allow");
        bed.Tap(bed.Get<Button>("PrivacyDialog", "Close"));
        bed.Tap("Play");

        Assert.True(Ads.UserConsent);
        Assert.True(AnalyticsService.Instance.CollectionEnabled);
        Assert.Contains(AnalyticsService.Instance.Events, e => e.Name == "main_menu_ended");
    }
}
