/*
 * Drives the static analytics hub and checks its three outputs: user properties and events held by
 * the service, lines appended to analytics.jsonl, and log messages. The service is a process-wide
 * instance, so it is reset around each test, while a temporary folder takes the files. Consent is
 * stored before any test body runs. Events go from the hub to the service, which sets the property
 * first and logs the event after it.
 */
using System.Globalization;
using System.Text.Json;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Services;
using Sitework.Engine.Storage;
using Sitework.Game.Services;
using Sitework.Tests.Storage;

namespace Sitework.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly LogRecorder log = new();

    public AnalyticsTests()
    {
        AnalyticsService.Reset();
        // Field initialisers run before this body, so the temporary folder already exists when
        // consent is stored.
        IntPrefs.Set(DataConsent.Key, 1);
    }

    public void Dispose()
    {
        AnalyticsService.Reset();
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// The second and third rows use a name that differs from the identifier, which shows that the
    /// property is filed under the identifier and not under the event's name.
    /// </summary>
    [Theory]
    [InlineData("level_0_staretd", "level_0_staretd", "started")]
    [InlineData("level_selection_started", "main_menu_started", "started")]
    [InlineData("level_4 completed", "level_4_completed", "completed")]
    public void AnEventSetsTheUserPropertyAndAppendsOneLineBesideTheSave(string name, string identifier, string value)
    {
        AnalyticsHub.Event(name, identifier, value);

        var service = AnalyticsService.Instance;
        Assert.Equal(value, service.UserProperty(identifier));
        // When both are the same text, the lookup by name rightly finds the value, so the null
        // check would fail.
        if (name != identifier)
        {
            Assert.Null(service.UserProperty(name));
        }

        var line = Assert.Single(File.ReadAllLines(folder.File("analytics.jsonl")));
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal((name, identifier, value), (root.GetProperty("event").GetString(), root.GetProperty("parameter").GetString(), root.GetProperty("value").GetString()));
        var time = DateTimeOffset.Parse(root.GetProperty("time").GetString()!, CultureInfo.InvariantCulture);
        // Compared in whole milliseconds, so finer digits lost in the written text do not matter.
        Assert.Equal(service.Events.Single().Time.ToUnixTimeMilliseconds(), time.ToUnixTimeMilliseconds());
    }

    [Fact]
    public void TheUserPropertyIsSetBeforeTheEventIsLogged()
    {
        AnalyticsHub.Event("level_3_fail", "level_3_fail", "fail");

        Assert.Equal(
            ["Analytics: user property level_3_fail = fail", "Analytics: event level_3_fail (level_3_fail = fail)"],
            log.Messages(LogLevel.Information).Where(m => m.StartsWith("Analytics: ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public async Task CollectionIsEnabledWhetherOrNotTheDependencyCheckSucceeds(int status, bool reportsError)
    {
        // Status 0 counts as success. Status 3 must produce an error that carries the number, yet
        // collection is switched on in both cases.
        AnalyticsService.Instance.DependencyStatus = status;

        await AnalyticsHub.Initialise();

        Assert.True(AnalyticsService.Instance.CollectionEnabled);
        Assert.Equal(reportsError ? ["Could not resolve all analytics dependencies: 3"] : [], log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheComponentStartsTheServiceWhenItsSceneCreatesIt()
    {
        var (host, _) = HostFixture.WithScene(scene => scene.Create("Analytics").Add<AnalyticsHub>());
        host.Step(HostFixture.Frame);

        Assert.True(AnalyticsService.Instance.CollectionEnabled);
    }

    [Fact]
    public void AFileThatCannotBeAppendedToIsReportedOnceAndEventsGoOn()
    {
        // A directory that already has the file's name makes each append fail, without the test
        // having to change any permissions.
        Directory.CreateDirectory(folder.File("analytics.jsonl"));

        AnalyticsHub.Event("main_menu_started", "main_menu_started", "started");
        AnalyticsHub.Event("main_menu_ended", "main_menu_ended", "ended");

        // Two events fail to be written but only one error is allowed, and it must name the path.
        // The events themselves are still kept in memory, in order.
        Assert.Contains(folder.File("analytics.jsonl"), Assert.Single(log.Messages(LogLevel.Error)));
        Assert.Equal(["main_menu_started", "main_menu_ended"], AnalyticsService.Instance.Events.Select(e => e.Name));
    }
}
