using Sitework.Engine.Diagnostics;
using Sitework.Engine.Scenes;

namespace Sitework.Game.Gameplay;

/// <summary>
/// Checks a component's designer references as they are used and reports each broken one once,
/// naming the field, so that a component running every frame does not flood the log and the rest
/// of its work goes on without the missing piece.
/// </summary>
internal sealed class SetupReport(Component owner)
{
    private const string LengthKey = "#length";
    private readonly HashSet<string> reported = [];

    /// <summary>True when the reference is set; otherwise reports "field has not been assigned" once.</summary>
    public bool Has(object? reference, string field)
    {
        if (reference is not null)
        {
            return true;
        }

        Error(field, $"{field} has not been assigned in the inspector !");
        return false;
    }

    /// <summary>Entry <paramref name="index"/> of a designer array, or null after reporting a short array or an empty entry once.</summary>
    public T? Entry<T>(T[]? array, int index, string field)
        where T : class
    {
        if (array is null || index < 0 || index >= array.Length)
        {
            // A short array already reported as a whole is not reported again entry by entry.
            if (!reported.Contains(field + LengthKey))
            {
                Error(field + "#" + index, $"{field} has no entry {index} ({array?.Length ?? 0} entries) in the inspector !");
            }

            return null;
        }

        var entry = array[index];
        if (entry is null)
        {
            Error(field + "[" + index + "]", $"{field}[{index}] has not been assigned in the inspector !");
        }

        return entry;
    }

    /// <summary>Reports once when a designer array holds fewer entries than the scene needs.</summary>
    public bool Covers(Array? array, int needed, string field)
    {
        int length = array?.Length ?? 0;
        if (length >= needed)
        {
            return true;
        }

        Error(field + LengthKey, $"{field} needs {needed} entries but has {length} in the inspector !");
        return false;
    }

    /// <summary>
    /// Switches an object on or off. A null named by a field is reported; a null that came out of
    /// <see cref="Entry{T}"/> (field null) has been reported there already.
    /// </summary>
    public void Switch(SceneObject? obj, bool on, string? field)
    {
        if (obj is not null)
        {
            obj.Active = on;
        }
        else if (field is not null)
        {
            Has(obj, field);
        }
    }

    /// <summary>Reports a problem once per key, as an error with the component and its object named.</summary>
    public void Error(string key, string message)
    {
        if (reported.Add(key))
        {
            Log.Error($"{owner.GetType().Name} on '{owner.Owner?.Name}': {message}");
        }
    }
}
