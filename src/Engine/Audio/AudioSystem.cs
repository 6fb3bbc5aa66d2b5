namespace Sitework.Engine.Audio;

public enum AudioRequestKind
{
    Play,
    Stop,
    PlayOnce,
}

/// <summary>A request to the desktop's player; a one-shot carries the volume and pitch it was asked with, and where it sounds when that is not its source's place.</summary>
public readonly record struct AudioRequest(AudioRequestKind Kind, AudioSource Source, AudioClip? Clip, float Volume = 1f, float Pitch = 1f, System.Numerics.Vector3? At = null);

/// <summary>
/// Sound as requests: sources ask to play and stop, the desktop takes the requests each frame and
/// plays them. The listener pause silences everything without forgetting what plays.
/// </summary>
public sealed class AudioSystem
{
    private List<AudioRequest> requests = [];

    // The list handed out by the last take, filled again on the next: two lists, no garbage a frame.
    private List<AudioRequest> taken = [];

    /// <summary>Everything is silent while set (the pause panel, a frozen level).</summary>
    public bool ListenerPaused { get; set; }

    /// <summary>
    /// While set only the interface and the music are heard: the machines and the site fade out and
    /// ask for nothing more (a level is over and its result panel comes). Cleared when a scene starts.
    /// </summary>
    public bool WorldHushed { get; set; }

    /// <summary>Where placed sounds are heard from (the main camera after the last step); null when the scene has no camera.</summary>
    public SoundListener? Listener { get; set; }

    /// <summary>How a placed sound at <paramref name="position"/> is heard from the listener now.</summary>
    public SoundPlacement PlacementOf(System.Numerics.Vector3 position) => Listener is { } listener ? SoundSpace.Place(listener, position) : SoundPlacement.Unplaced;

    /// <summary>All requests made so far that the desktop has not taken yet; tests read them too.</summary>
    public IReadOnlyList<AudioRequest> Pending => requests;

    /// <summary>Every one-shot clip name played since the host started; for tests.</summary>
    public List<string> PlayedOnce { get; } = [];

    public void Request(AudioRequest request)
    {
        requests.Add(request);
        if (request.Kind == AudioRequestKind.PlayOnce && request.Clip is not null)
        {
            PlayedOnce.Add(request.Clip.Name);
        }

        // Headless nobody drains the queue; keep it from growing without bound.
        if (requests.Count > 4096)
        {
            requests.RemoveRange(0, 2048);
        }
    }

    /// <summary>
    /// Hands the pending requests to the caller (the desktop's audio player) and forgets them. The
    /// list is the caller's until the next take, which reuses it.
    /// </summary>
    public List<AudioRequest> TakeRequests()
    {
        (taken, requests) = (requests, taken);
        requests.Clear();
        return taken;
    }

    /// <summary>Hands the pending requests over into <paramref name="into"/> (cleared first) without a new list each frame.</summary>
    public void TakeRequests(List<AudioRequest> into)
    {
        into.Clear();
        into.AddRange(requests);
        requests.Clear();
    }
}
