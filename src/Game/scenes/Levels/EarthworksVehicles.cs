using Sitework.Game.Scenes.Vehicles;

namespace Sitework.Game.Scenes.Levels;

/// <summary>
/// The yard vehicles an earthworks level can hand the player, by their names in the level file
/// ("bulldozer", "wheel-loader", ...): a pad is levelled with the site's dozer whichever vehicle
/// was picked on the stand.
/// </summary>
public static class EarthworksVehicles
{
    public static IReadOnlyList<string> Names { get; } = [.. SelectableVehicles.All.Select(c => NameOf(c.Name))];

    /// <summary>The place in the stand's line-up of the vehicle a level names, or null for none or an unknown name.</summary>
    public static int? IndexOf(string? name)
    {
        for (int i = 0; name is not null && i < Names.Count; i++)
        {
            if (Names[i] == name)
            {
                return i;
            }
        }

        return null;
    }

    /// <summary>The vehicle a level puts the player in: the one it names, else the one picked.</summary>
    public static int Driven(LevelDefinition? level, int picked) =>
        level?.Parameters is EarthworksParameters { Vehicle: { } name } && IndexOf(name) is { } named ? named : picked;

    private static string NameOf(string cardName) => cardName.ToLowerInvariant().Replace(' ', '-');
}
