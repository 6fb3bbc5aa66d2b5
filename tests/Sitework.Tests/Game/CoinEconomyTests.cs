using Sitework.Game.Scenes.Levels;
using Sitework.Game.Scenes.Vehicles;

namespace Sitework.Tests.Game;

/// <summary>What winning levels pays against what the machines on the stand cost.</summary>
public class CoinEconomyTests
{
    [Theory]
    [InlineData(1, "construction")]
    [InlineData(11, "road")]
    [InlineData(21, "destruction")]
    public void ANewcomerCanBuyTheFirstMachineAfterThreeOrFourLevelsOfWhicheverModeTheyPickFirst(int firstLevel, string mode)
    {
        var catalog = LevelCatalog.Load(LevelCatalog.ShippedFolder);
        int cheapest = SelectableVehicles.All.Where(v => v.Locked && v.CoinsPrice > 0).Min(v => v.CoinsPrice);

        int coins = 0, levelsWon = 0;
        while (coins < cheapest && levelsWon < 10)
        {
            var level = catalog.Definition(firstLevel + levelsWon)!;
            coins += NewcomerPay(level);
            levelsWon++;
        }

        Assert.True(levelsWon is 3 or 4, $"in {mode} mode the {cheapest}-coin machine takes {levelsWon} won levels ({coins} coins)");
    }

    /// <summary>
    /// What a newcomer's win pays: an untimed level measures its bands at 100 % of the time left,
    /// so it pays its top band; a timed one is finished late, in its lowest band.
    /// </summary>
    public static int NewcomerPay(LevelDefinition level) =>
        level.Timed ? level.Rewards.OrderBy(r => r.Min).First().Coins : level.Rewards.Single(r => r.Max == 100).Coins;
}
