using Sitework.Engine.Diagnostics;

namespace Sitework.Engine.Platform;

/// <summary>
/// What the game asks of the program around it: the app's identifier, quitting, and opening an
/// address in the browser or the store. The desktop plugs the real opener in; headless runs only log.
/// </summary>
public static class AppShell
{
    public const string DefaultIdentifier = "com.sitework.game";
    public const string DefaultStoreScheme = "sitework-store";

    /// <summary>The app's identifier, by which the store knows it.</summary>
    public static string Identifier { get; set; } = DefaultIdentifier;

    /// <summary>The one scheme besides http and https that may be opened: the store's own links.</summary>
    public static string StoreScheme { get; set; } = DefaultStoreScheme;

    /// <summary>
    /// Hands a checked address to the platform. The desktop starts its opener with the address as one
    /// argument and no shell in between.
    /// </summary>
    public static Action<string> Opener { get; set; } = LogOnlyOpener;

    /// <summary>Set once the game has asked to quit; the host ends its loop when it sees it.</summary>
    public static bool QuitRequested { get; private set; }

    public static event Action? Quitting;

    /// <summary>Asks the host to end the game after the current frame.</summary>
    public static void Quit()
    {
        QuitRequested = true;
        Log.Info("Quit requested");
        Quitting?.Invoke();
    }

    /// <summary>
    /// Opens an http, https or store address; anything else (files, scripts, other programs'
    /// schemes, malformed text) is refused with a warning, since addresses come from designer data
    /// and downloaded developer files. True when the address was handed to the opener.
    /// </summary>
    public static bool OpenAddress(string? address)
    {
        if (!IsAllowed(address, out var refusal))
        {
            Log.Warning($"Refused to open address {LogText.Quote(address)}: {refusal}");
            return false;
        }

        try
        {
            Opener(address!);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not open address {LogText.Quote(address)}: {e.Message}");
            return false;
        }
    }

    /// <summary>Whether <see cref="OpenAddress"/> would open the address, and if not, why.</summary>
    public static bool IsAllowed(string? address, out string refusal)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            refusal = "it is empty";
            return false;
        }

        // Direction marks (U+202E and its kin) would show the player one address and open another.
        if (address.Any(c => char.IsWhiteSpace(c) || LogText.IsHidden(c) || char.IsSurrogate(c)))
        {
            refusal = "it contains blanks, control characters or invisible formatting characters";
            return false;
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            refusal = "it is not an absolute address";
            return false;
        }

        var web = uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;
        if (web && string.IsNullOrEmpty(uri.Host))
        {
            refusal = "it names no host";
            return false;
        }

        if (!web && !string.Equals(uri.Scheme, StoreScheme, StringComparison.OrdinalIgnoreCase))
        {
            refusal = $"only http, https and {StoreScheme} addresses are opened";
            return false;
        }

        refusal = "";
        return true;
    }

    /// <summary>Back to the defaults: no quit request, the log-only opener, the default settings.</summary>
    public static void Reset()
    {
        QuitRequested = false;
        Quitting = null;
        Opener = LogOnlyOpener;
        Identifier = DefaultIdentifier;
        StoreScheme = DefaultStoreScheme;
    }

    private static void LogOnlyOpener(string address) => Log.Info("Open address: " + LogText.Escape(address));
}
