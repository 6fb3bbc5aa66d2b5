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
    /// logged and collection is switched on or off by the player's stored answer on data use,
    /// whatever the check said. The returned task ends after that; the game does not wait for it.
    /// </summary>
    public static Task Initialise()
    {
        var service = AnalyticsService.Instance;
        // Read here, on the main thread: the completion may run on another one.
        bool collect = DataConsent.Given;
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

                service.SetCollectionEnabled(collect);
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
    /// parameter. Nothing is reported unless the player allowed data use.
    /// </summary>
    public static void Event(string SceneName, string Identifier, string value)
    {
        if (!DataConsent.Given)
        {
            return;
        }

        var service = AnalyticsService.Instance;
        service.SetUserProperty(Identifier, value);
        service.LogEvent(SceneName, Identifier, value);
    }
}
