using System.Globalization;
using System.Text;
using System.Text.Json;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;

namespace Sitework.Engine.Services;

/// <summary>One event as the local analytics service stored it.</summary>
public readonly record struct AnalyticsEvent(DateTimeOffset Time, string Name, string Parameter, string Value);

/// <summary>
/// The local analytics service. It sends nothing anywhere: it logs every call and appends one JSON
/// line per event to <c>analytics.jsonl</c> in the Data folder, beside the save file, so that a
/// person or a test can see what the game reported. The file is kept within
/// <see cref="MaxEventFileBytes"/>: when full it becomes <c>analytics.jsonl.1</c> (replacing the one
/// before) and a new file starts, so the newest events are kept and the folder does not fill up.
/// Writing the file never fails from the caller's side; the first failure is logged and the rest
/// are silent.
/// </summary>
public sealed class AnalyticsService
{
    public const string EventFileName = "analytics.jsonl";

    /// <summary>The most one event file holds; with the one rotated file, the events take at most twice this.</summary>
    public const int MaxEventFileBytes = 1024 * 1024;

    private readonly object gate = new();
    private readonly List<AnalyticsEvent> events = [];
    private readonly Dictionary<string, string> userProperties = new(StringComparer.Ordinal);
    private bool appendFailureReported;
    private volatile bool collectionEnabled;

    /// <summary>The service of this process.</summary>
    public static AnalyticsService Instance { get; private set; } = new();

    /// <summary>
    /// The status the dependency check completes with: 0 when everything is available; tests set
    /// another value to see the game cope with a failed check.
    /// </summary>
    public int DependencyStatus { get; set; }

    public bool CollectionEnabled => collectionEnabled;

    /// <summary>The most the event file holds before it is rotated (<see cref="MaxEventFileBytes"/>; tests make it small).</summary>
    public long EventFileLimit { get; set; } = MaxEventFileBytes;

    /// <summary>Where the events of the current folders go.</summary>
    public static string EventFilePath => AppFolders.Current.Data.File(EventFileName);

    /// <summary>The events logged so far, in order.</summary>
    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (gate)
            {
                return [.. events];
            }
        }
    }

    /// <summary>Replaces the service with a fresh one (tests).</summary>
    public static AnalyticsService Reset() => Instance = new AnalyticsService();

    public string? UserProperty(string name)
    {
        lock (gate)
        {
            return userProperties.TryGetValue(name, out var value) ? value : null;
        }
    }

    /// <summary>Checks that the service can run; completes with <see cref="DependencyStatus"/>.</summary>
    public Task<int> CheckAndFixDependencies()
    {
        Log.Info("Analytics: checking dependencies");
        return Task.FromResult(DependencyStatus);
    }

    /// <summary>May be called from any thread (the dependency check's completion).</summary>
    public void SetCollectionEnabled(bool enabled)
    {
        collectionEnabled = enabled;
        Log.Info($"Analytics: collection {(enabled ? "enabled" : "disabled")}");
    }

    public void SetUserProperty(string name, string value)
    {
        lock (gate)
        {
            userProperties[name] = value;
        }

        Log.Info($"Analytics: user property {name} = {value}");
    }

    public void LogEvent(string name, string parameter, string value)
    {
        var entry = new AnalyticsEvent(DateTimeOffset.UtcNow, name, parameter, value);
        lock (gate)
        {
            events.Add(entry);
        }

        Log.Info($"Analytics: event {name} ({parameter} = {value})");
        Append(entry);
    }

    /// <summary>One line of the event file: time (ISO 8601, UTC), event, parameter and value.</summary>
    public static string RenderLine(AnalyticsEvent entry)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", entry.Time.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            writer.WriteString("event", entry.Name);
            writer.WriteString("parameter", entry.Parameter);
            writer.WriteString("value", entry.Value);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Append(AnalyticsEvent entry)
    {
        var folder = AppFolders.Current.Data;
        if (!folder.IsAvailable)
        {
            return;
        }

        var path = folder.File(EventFileName);
        // The event file is appended to, not replaced, so a symbolic link in its place is refused
        // rather than followed (the store checks): the game writes nowhere it did not choose.
        if (!FileStore.TryAppendWithin(path, RenderLine(entry) + "\n", EventFileLimit, out var problem) && !appendFailureReported)
        {
            appendFailureReported = true;
            Log.Error($"Cannot append analytics events to {LogText.Quote(path)} ({problem}); further failures are not reported.");
        }
    }
}
