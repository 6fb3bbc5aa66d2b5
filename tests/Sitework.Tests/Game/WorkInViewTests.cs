using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.Settings;
using MinimapView = Sitework.Engine.Minimap.Minimap;

namespace Sitework.Tests.Game;

/// <summary>
/// Played through by the scripted player, every level keeps in view what the player must see (the
/// bays, the goal, the machine, the crane's load and the truck bed, where the dump truck's rocks
/// fall): no panel of the interface stays over one of them, beyond the moment it takes to glide
/// aside or fade to a ghost; the minimap keeps off the bays and the goal.
/// </summary>
public class WorkInViewTests : WholeGameTest
{
    private const float Frame = 1f / 30f;

    /// <summary>How long a panel may stay over what it must leave in view: the glide aside.</summary>
    private const float Grace = 0.5f;

    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(1, 30)];

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void NoPanelStaysOverWhatThePlayerMustSee(int level) => PlayAndWatch(level);

    /// <summary>The pads of a player on the mouse, shown all along, turn see-through over the bay the truck delivers to.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    [InlineData(29)]
    public void WithThePadsAlwaysShownNoneStaysOverWhatThePlayerMustSee(int level)
    {
        SettingsStore.Current.Hud.TouchPads = TouchPadMode.Always;
        PlayAndWatch(level);
    }

    private static void PlayAndWatch(int level)
    {
        var (host, pilot) = Start(level);
        var scene = pilot.Scene;
        var game = GameManager.Instance;
        var map = scene.FindComponent<MinimapView>();
        var covering = new Dictionary<string, float>();
        var faults = new List<string>();
        int looked = 0;

        bool won = host.RunUntil(
            () =>
            {
                if (host.Ui.ActiveModal is null && game.GameStatus is null)
                {
                    looked++;
                    var now = new HashSet<string>();
                    var areas = MustSee.Of(scene).Areas;
                    foreach (var (widget, rect) in Panels(scene))
                    {
                        foreach (var (kind, area) in areas)
                        {
                            if (kind != SightKind.FarBay && area.Width < 1200 && ClearOfBays.Overlap(Shrunk(rect), area))
                            {
                                now.Add($"{widget.Owner.Name} over the {kind}");
                            }
                        }
                    }

                    if (map is { Visible: true } && map.Owner.ActiveInHierarchy)
                    {
                        foreach (var (kind, area) in areas)
                        {
                            if (kind is SightKind.Bay or SightKind.FarBay or SightKind.Goal && ClearOfBays.Overlap(Shrunk(map.Area), area))
                            {
                                now.Add($"the minimap over the {kind}");
                            }
                        }
                    }

                    foreach (var key in covering.Keys.Except(now).ToList())
                    {
                        covering.Remove(key);
                    }

                    foreach (var key in now)
                    {
                        covering[key] = covering.GetValueOrDefault(key) + Frame;
                        if (covering[key] > Grace && faults.Count < 12 && !faults.Exists(f => f.StartsWith(key, StringComparison.Ordinal)))
                        {
                            faults.Add($"{key} at {host.Clock.TimeSinceStart:0.0} s");
                        }
                    }
                }

                return game.Objectives == 0 && game.GameStatus is null;
            },
            maxFrames: 30 * 60 * 6,
            frameTime: Frame);

        Assert.True(won, pilot.Failure ?? pilot.Doing);
        Assert.True(looked > 30, "the level was hardly looked at");
        Assert.True(faults.Count == 0, $"level {level}: " + string.Join("; ", faults));
    }

    // The outermost panels the player works or reads while playing, as they stand (a ghost lets the view through).
    private static IEnumerable<(Widget Widget, UiRect Rect)> Panels(Sitework.Engine.Scenes.Scene scene)
    {
        foreach (var (widget, rect) in HudCoverage.Covering(scene))
        {
            if (widget is Picture && widget.EffectiveAlpha > ClearOfBays.GhostAlpha + 0.01f && HudCoverage.PlateUnder(widget) is null)
            {
                yield return (widget, rect);
            }
        }
    }

    // A few units in from each side: rounded corners and a glancing touch hide nothing.
    private static UiRect Shrunk(UiRect r) => new(r.X + 6, r.Y + 6, MathF.Max(0, r.Width - 12), MathF.Max(0, r.Height - 12));
}
