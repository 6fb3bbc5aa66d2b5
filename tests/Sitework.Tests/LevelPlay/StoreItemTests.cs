/*
 * Checks the time bonus, turbo fuel and gold paint from the stored count through to their effect
 * in a level. The counts are written with IntPrefs, the level is started, and the HUD buttons are
 * then found by name and clicked as a pointer would. A use has to lower the stored count and
 * change the clock or the vehicle together, and a button whose item has run out has to disappear.
 * One test leaves the level out and measures the turbo's pull on a truck in the physics yard.
 */
using System.Numerics;
using Sitework.Engine.Storage;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Frontend;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Vehicles;
using Sitework.Game.Storage;
using Sitework.Tests.Physics;
using static Sitework.Tests.Physics.PhysicsFixture;

namespace Sitework.Tests.LevelPlay;

/// <summary>The coin store's items at work in a level: each does what its tile says, and only while the player holds one.</summary>
public sealed class StoreItemTests : IDisposable
{
    private readonly LevelPlayFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Needs a started level, because the HUD is reached through the fixture's context.
    /// </summary>
    private Button HudButton(string name) => f.Context!.Hud.HudCanvas.FindDescendant(name)!.Get<Button>()!;

    /// <summary>
    /// Reads the label on the button's first child, so the caption has to stay the first child.
    /// </summary>
    private static string Caption(Button b) => b.Owner.Child(0).Get<Label>()!.Text;

    /// <summary>
    /// Makes level 1 a timed one through the start's tweak. Without bands the level keeps its own
    /// rewards.
    /// </summary>
    private void StartTimed(int minutes, int seconds, Reward_Data[]? bands = null) => f.Start(0, 1, tweak: c =>
    {
        var level = c.Levels[0];
        (level.isTimeBased, level.Minutes, level.Seconds) = (true, minutes, seconds);
        if (bands is not null)
        {
            level.RewardLevels = bands;
        }
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachTimeBonusPutsThirtySecondsOnATimedLevelsClockOnce(bool timed)
    {
        IntPrefs.Set(StoreItems.TimeBonus, 2);
        if (timed)
        {
            StartTimed(1, 0);
        }
        else
        {
            f.Start(0, 1);
        }

        f.Run(3.5f);
        var bonus = HudButton("TimeBonus");
        Assert.Equal(timed, bonus.Owner.ActiveInHierarchy);
        if (!timed)
        {
            // An untimed level refuses the bonus and the item is not used up: both are still
            // owned.
            Assert.False(f.Controller.AddBonusTime(30));
            Assert.Equal(2, StoreItems.Owned(StoreItems.TimeBonus));
            return;
        }

        Assert.Equal("+30 s  x2", Caption(bonus));
        float before = f.Controller.LevelTime;
        f.PointerClick(bonus);
        Assert.Equal(before + 30, f.Controller.LevelTime, 0);
        Assert.Equal(1, StoreItems.Owned(StoreItems.TimeBonus));
        // The clock began at 60 s and ran for about 3.5 s; with 30 s added, some 86.5 s are left,
        // shown as 01:26.
        Assert.Equal("01:26", f.Controller.TimeText);

        f.PointerClick(bonus);
        Assert.Equal(before + 60, f.Controller.LevelTime, 0);
        Assert.Equal(0, StoreItems.Owned(StoreItems.TimeBonus));
        // The button hides in a later frame than the click that used the last item. After that
        // even a direct click is refused and adds no time.
        f.Run(0.1f);
        Assert.False(bonus.Owner.ActiveInHierarchy);
        Assert.False(bonus.Click());
        Assert.Equal(before + 60, f.Controller.LevelTime, 0);
    }

    [Fact]
    public void BonusTimeBeyondTheLevelsOwnStillPaysTheFullTimeBand()
    {
        // The one band ends at 100, the level's full time. About 2.5 s pass and 30 are added, so
        // the time left is above the band's upper end and would miss it if it were compared as it
        // is.
        var bands = new[] { new Reward_Data { MinTime = 90, MaxTime = 100, RewardInfo = [new Reward_Info { RewardType = RewardTypes.Coins, RewardAmount = 40 }] } };
        StartTimed(1, 40, bands);
        IntPrefs.Set(StoreItems.TimeBonus, 1);
        f.Run(2.5f);

        f.PointerClick(HudButton("TimeBonus"));
        f.Game.TaskComplete();

        Assert.True(f.Controller.LevelTime > 100);
        Assert.Equal(40, f.Controller.CoinsEarned);
        Assert.Equal(40, SaveData.Instance!.Coins);
    }

    [Fact]
    public void TurboFuelGivesTheDrivenVehicleMorePullForTwentySecondsOnePerUse()
    {
        IntPrefs.Set(StoreItems.TurboFuel, 1);
        f.Start(0, 1);
        f.Run(0.5f);
        var turbo = HudButton("TurboFuel");
        var vehicle = f.Vehicle.Get<Vehicle>()!;
        Assert.Equal("TURBO  x1", Caption(turbo));

        f.PointerClick(turbo);

        Assert.Equal(StoreItems.TurboPull, vehicle.PullBoost);
        Assert.Equal(0, StoreItems.Owned(StoreItems.TurboFuel));
        Assert.StartsWith("TURBO  20", Caption(turbo));
        // The only unit was spent on the first click, so the button stays visible to count down
        // but cannot be pressed.
        Assert.False(turbo.CanBeUsed);

        // A paused game does not burn the boost.
        f.Host.Clock.TimeScale = 0f;
        // Thirty seconds at time scale zero is longer than the whole boost, so a timer that
        // ignored the pause would have ended it.
        f.Run(30f);
        Assert.Equal(StoreItems.TurboPull, vehicle.PullBoost);
        f.Host.Clock.TimeScale = 1f;
        // 19.5 s leaves the boost on and another 0.6 s passes the twenty, which brackets the end
        // closely.
        f.Run(19.5f);
        Assert.Equal(StoreItems.TurboPull, vehicle.PullBoost);
        f.Run(0.6f);
        Assert.Equal(1f, vehicle.PullBoost);
        Assert.False(turbo.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void MorePullMakesATruckFasterAfterTheSameThrottle()
    {
        // Builds a new yard per call so that both runs start alike. The first second lets the
        // truck settle on its wheels; the pull is measured over the second one.
        float SpeedAfterASecond(float pull)
        {
            Vehicle truck = null!;
            var (host, _) = Yard(s => truck = TestVehicles.Truck(s, "truck", new Vector3(0, 0.1f, 0)));
            truck.PullBoost = pull;
            host.Run(1f, Step);
            truck.OnScreenThrottle = 1f;
            host.Run(1f, Step);
            return truck.ForwardSpeed;
        }

        float plain = SpeedAfterASecond(1f);
        float boosted = SpeedAfterASecond(StoreItems.TurboPull);

        // Checked first, since a truck that hardly moved would make the ratio below meaningless.
        Assert.True(plain > 0.5f, $"the truck did not drive ({plain} m/s)");
        Assert.True(boosted > plain * 1.3f, $"boosted {boosted} m/s against {plain} m/s");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheChosenVehicleIsGoldInTheLevelOnlyWhenThePaintIsOwnedAndPicked(bool owned, bool gold)
    {
        // The paint is picked for vehicle 2 in both rows, matching the player index of the start.
        // Only owning it differs, so a pick without the paint must not show.
        IntPrefs.Set(StoreItems.GoldPaint, owned ? 1 : 0);
        IntPrefs.Set(StoreItems.PaintKeyPrefix + "2", 1);
        f.Start(0, 1, player: 2);
        f.Run(0.1f);

        var paint = f.Vehicle.Get<PaintFinish>()!;
        Assert.Equal(gold, paint.ShowsGold);
        // Looks at the material colours themselves, so the flag and what is drawn have to agree.
        var colors = f.Vehicle.GetInChildren<Sitework.Engine.Rendering.Renderer>().SelectMany(r => r.Materials).Select(m => m.Color).ToList();
        Assert.Equal(gold, colors.Contains(PaintFinish.Gold));
    }
}
