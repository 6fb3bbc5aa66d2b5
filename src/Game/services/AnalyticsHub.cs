using Sitework.Engine.Diagnostics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Services;

namespace Sitework.Game.Services;

/// <summary>
/// The game's thin layer over the analytics service. Placed on a scene object, it checks the
/// service's dependencies when it wakes up and switches collection on; the static
/// <see cref="Event"/> reports scene and level milestones with or without the component.
/// </summary>
public class AnalyticsHub : Component
{
    /// <summary>
    /// Starts the dependency check; when it completes (possibly on another thread) a failure is
    /// logged and collection is switched on either way. The returned task ends after that; the
    /// game does not wait for it.
    /// </summary>
    public static Task Initialise()
    {
        var service = AnalyticsService.Instance;
        return service.CheckAndFixDependencies().ContinueWith(
            check =>
            {
                if (!check.IsCompletedSuccessfully)
                {
                    var reason = check.Exception?.GetBaseException().Message ?? "the check was cancelled";
                    Log.Error("Could not resolve all analytics dependencies: " + reason);
                }
                else if (check.Result != 0)
                {
                    Log.Error("Could not resolve all analytics dependencies: " + check.Result);
                }

                service.SetCollectionEnabled(true);
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>The scene that holds this object starts the service when it creates it.</summary>
    protected override void OnCreated() => Initialise();

    /// <summary>
    /// Reports one milestone: sets the user property <paramref name="Identifier"/> to
    /// <paramref name="value"/> and logs the event named <paramref name="SceneName"/> with that
    /// parameter.
    /// </summary>
    public static void Event(string SceneName, string Identifier, string value)
    {
        var service = AnalyticsService.Instance;
        service.SetUserProperty(Identifier, value);
        service.LogEvent(SceneName, Identifier, value);
    }
}
