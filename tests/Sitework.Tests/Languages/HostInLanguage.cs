using Sitework.Engine.Hosting;
using Sitework.Game.Settings;

namespace Sitework.Tests.Languages;

/// <summary>
/// A game host that speaks one language, for the length of a test: static game code reaches the
/// host made last, so the one in use before comes back afterwards (a fresh English one when there
/// was none), and no later test reads another language by accident.
/// </summary>
public sealed class HostInLanguage : IDisposable
{
    private readonly GameHost? before;

    public HostInLanguage(string language)
    {
        before = GameHost.HasCurrent ? GameHost.Current : null;
        Host = new GameHost { Strings = GameLanguages.TableOf(GameLanguages.Find(language)!, StringTableTests.Folder) };
    }

    public GameHost Host { get; }

    public void Dispose()
    {
        if (before is not null)
        {
            before.MakeCurrent();
        }
        else
        {
            _ = new GameHost();
        }
    }
}
