/*
 * Checks how parking the truck on a bay fills a bar and then builds one stage of a building, step
 * by step on a timer. Build sets the mode and level on the shared GameManager, lays out a small
 * scene and runs one frame; the tests then call the bay's trigger methods directly and advance the
 * host's clock by hand. Level 4 belongs to index 0 of the seven stages, and level 10 to index 6.
 * Because the GameManager outlives a single test, the process state is reset before and after each
 * one.
 */
using Sitework.Engine.Hosting;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Tweens;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;
using Sitework.Game.World;

namespace Sitework.Tests.World;

public sealed class BuildingSiteTests : IDisposable
{
    public BuildingSiteTests() => ProcessState.Reset();

    public void Dispose() => ProcessState.Reset();

    /// <summary>
    /// Handles to the scene's objects. The fields are filled while Build creates the scene, so they
    /// are of use only once it has returned.
    /// </summary>
    private sealed class Site
    {
        public GameHost Host = null!;
        public Building_Manager Manager = null!;
        public SceneObject Building = null!;
        public SceneObject[] Pickup = [];
        public SceneObject[] Stages = [];
        public SceneObject Camera = null!;
        public SceneObject BarPanel = null!;
        public TweenAnimation[] Pieces = [];
        public ProbeCollider Car = null!;
        public ProbeCollider Bed = null!;
        public ProbeCollider Parked = null!;
    }

    /// <summary>
    /// Adds nothing to Collider; it gives the tests an object to pass to the trigger methods, so no
    /// vehicle has to be driven onto the bay.
    /// </summary>
    private sealed class ProbeCollider : Collider
    {
    }

    private static Site Build(int mode, int level, int piecesPerStage = 3)
    {
        // Mode and level are set before the scene exists, because the bay decides from them what
        // to show when play starts.
        var gm = GameManager.Instance;
        gm.current_mode = mode;
        gm.CurrentLevel = level;
        gm.Objectives = 5;
        var site = new Site();
        (site.Host, _) = HostFixture.WithScene(s =>
        {
            site.Building = s.Create("building");
            for (int i = 0; i < 7; i++)
            {
                s.Create($"stage {i}", site.Building).Active = false;
            }

            site.Pickup = [.. Enumerable.Range(0, 7).Select(i => Hidden(s, $"pickup {i}"))];
            var atSite = Enumerable.Range(0, 7).Select(i => Hidden(s, $"site {i}")).ToArray();
            site.Stages = [.. Enumerable.Range(0, 7).Select(i => Hidden(s, $"animated {i}"))];
            var pieces = new List<TweenAnimation>();
            // Pieces are listed stage by stage, so with three per stage the first three belong to
            // stage 0 and the next three to stage 1.
            foreach (var stage in site.Stages)
            {
                for (int p = 0; p < piecesPerStage; p++)
                {
                    pieces.Add(s.Create($"piece {p}", stage).Add<TweenAnimation>());
                }
            }

            site.Pieces = [.. pieces];
            site.Camera = Hidden(s, "building cam");
            var canvas = s.Create("hud");
            canvas.Add<UiCanvas>();
            site.BarPanel = s.Create("bar panel", canvas);
            site.BarPanel.Active = false;
            var bar = s.Create("bar", site.BarPanel).Add<Picture>();
            site.Manager = s.Create("bay").Add<Building_Manager>(b =>
            {
                b.building_Under_Construction = site.Building;
                b.building_materials_Pickup_Site = site.Pickup;
                b.building_materials_Construction_Site = atSite;
                b.building_materials_Construction_Site_Animated = site.Stages;
                b.building_cam = site.Camera;
                b.parking_Fill_Bar = bar;
            });
            var truck = s.Create("truck");
            // The current vehicle is what separates this truck from the parked one, whose collider
            // has the same Player tag and a Vehicle of its own.
            Vehicle.SetCurrent(s, truck.Add<Vehicle>());
            site.Car = s.Create("truck body", truck).Add<ProbeCollider>();
            site.Car.Owner.Tag = "Player";
            site.Bed = s.Create("truck bed", truck).Add<ProbeCollider>();
            site.Bed.Owner.Tag = "Player";
            site.Parked = s.Create("parked truck").Add<ProbeCollider>();
            site.Parked.Owner.Tag = "Player";
            site.Parked.Owner.Add<Vehicle>();
        });
        // One frame runs before a test looks at the scene, so its assertions see the state after
        // start-up.
        site.Host.Step(0.02f);
        return site;
    }

    private static SceneObject Hidden(Scene s, string name)
    {
        var o = s.Create(name);
        o.Active = false;
        return o;
    }

    /// <summary>
    /// The index is the level minus 4. Level 4 has no earlier stage to show and uses pickup 0;
    /// level 10 shows stages 0 to 5 and uses pickup 6.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(10, 6)]
    public void EarlierStagesAndThisLevelsLoadShowAtStart(int level, int stagesShown)
    {
        var site = Build(0, level);
        Assert.Equal(stagesShown, site.Building.Children.Count(c => c.Active));
        Assert.True(site.Pickup[level - 4].Active);
        Assert.Single(site.Pickup, p => p.Active);
    }

    /// <summary>
    /// In mode 0 below level 4 the bay itself is switched off. In modes 1 and 2 it stays active,
    /// yet no pickup load appears.
    /// </summary>
    [Theory]
    [InlineData(0, 3, false)]
    [InlineData(1, 5, true)]
    [InlineData(2, 15, true)]
    public void TheSiteStaysOutOfPlayBeforeLevelFourAndInOtherModes(int mode, int level, bool siteLive)
    {
        var site = Build(mode, level);
        Assert.Equal(siteLive, site.Manager.Owner.Active);
        Assert.All(site.Pickup, p => Assert.False(p.Active));
    }

    [Fact]
    public void TenSecondsOfParkingBuildTheStagePieceByPieceAndReportOnce()
    {
        var site = Build(0, 4);
        site.Manager.Owner.Get<Building_Manager>()!.RunTriggerEntered(site.Car);
        Assert.True(site.BarPanel.Active);
        site.Host.Run(6f, 0.02f);
        site.Manager.RunTriggerExited(site.Car);
        Assert.False(site.BarPanel.Active);
        site.Host.Run(3f, 0.02f);
        // Six seconds of a ten-second fill make 0.6. The three seconds spent off the bay neither
        // add to the bar nor drain it.
        Assert.InRange(site.Manager.parking_Fill_Bar!.FillAmount, 0.59f, 0.61f);

        site.Manager.RunTriggerEntered(site.Car);
        // The remaining 4 s plus one 0.02 s frame, so that rounding in the summed time cannot
        // leave the bar just short of full.
        site.Host.Run(4.02f, 0.02f);
        Assert.False(site.BarPanel.Active);

        // Material at once, camera after 1 s, stage after 2.5 s, pieces at 2, 4 and 6 s after that, report 2 s later.
        site.Host.Run(1.05f, 0.02f);
        Assert.True(site.Camera.Active);
        site.Host.Run(1.5f, 0.02f);
        Assert.True(site.Stages[0].Active);
        // About 6.65 s after the bar filled: pieces are due at 4.5 s and 6.5 s, and the third only
        // at 8.5 s.
        site.Host.Run(4.1f, 0.02f);
        Assert.Equal(2, site.Pieces.Take(3).Count(p => p.PlayCount == 1));
        site.Host.Run(2f, 0.02f);
        Assert.All(site.Pieces.Take(3), p => Assert.Equal(1, p.PlayCount));
        // At about 8.65 s all pieces have played, but the report is not due until 10.5 s, so the
        // objective must still be open.
        Assert.Equal(5, GameManager.Instance.Objectives);
        site.Host.Run(2f, 0.02f);
        Assert.Equal(4, GameManager.Instance.Objectives);

        // Driving out and back in does not build the stage again.
        site.Manager.RunTriggerExited(site.Car);
        site.Manager.RunTriggerEntered(site.Car);
        // Twenty seconds is well over the 10.5 s that the chain needs from a full bar, so a second
        // build would have reported by now.
        site.Host.Run(20f, 0.05f);
        Assert.Equal(4, GameManager.Instance.Objectives);
    }

    [Fact]
    public void FromAFullBarTheCameraTheStageEachPieceAndTheReportComeOnTime()
    {
        var site = Build(0, 4);
        site.Manager.RunTriggerEntered(site.Car);
        // The panel closes when the bar is full, which makes that frame the zero point for the
        // times below.
        Assert.True(site.Host.RunUntil(() => !site.BarPanel.Active, 600, 0.02f));
        double full = site.Host.Clock.TimeSinceStart;

        // When each thing first happened, in seconds after the bar filled.
        var seen = new Dictionary<string, double>();
        // Stores the first time only; later frames in which the condition still holds leave the
        // entry alone.
        void Note(string what, bool happened)
        {
            if (happened && !seen.ContainsKey(what))
            {
                seen[what] = site.Host.Clock.TimeSinceStart - full;
            }
        }

        // 700 frames of 0.02 s cover 14 s, enough for the report due at 10.5 s and some lag.
        for (int frame = 0; frame < 700; frame++)
        {
            site.Host.Step(0.02f);
            Note("camera", site.Camera.Active);
            Note("stage", site.Stages[0].Active);
            for (int p = 0; p < 3; p++)
            {
                Note("piece " + p, site.Pieces[p].PlayCount > 0);
            }

            Note("report", GameManager.Instance.Objectives == 4);
        }

        // The camera 1 s after the material, the stage 1.5 s later, a piece every 2 s, the report 2 s after the last.
        // Each routine the chain starts begins a frame later, so the later steps may lag by a few frames.
        var expected = new Dictionary<string, double>
        {
            ["camera"] = 1.0,
            ["stage"] = 2.5,
            ["piece 0"] = 4.5,
            ["piece 1"] = 6.5,
            ["piece 2"] = 8.5,
            ["report"] = 10.5,
        };
        // Comparing the names first shows which step never happened; without it the lookup in the
        // next check would throw for an absent key.
        Assert.Equal(expected.Keys.Order(), seen.Keys.Order());
        // A step may come 0.03 s early or 0.15 s late, so the camera passes anywhere from 0.97 s
        // to 1.15 s.
        Assert.All(expected, e => Assert.True(seen[e.Key] >= e.Value - 0.03 && seen[e.Key] <= e.Value + 0.15, $"{e.Key} at {seen[e.Key]:0.00} s, not {e.Value} s"));
    }

    [Fact]
    public void TheTruckStaysOnTheBayWhileItsBedOrHullIsThereAndAParkedTruckDoesNothing()
    {
        var site = Build(0, 4);
        site.Manager.RunTriggerEntered(site.Parked);
        site.Host.Run(1f, 0.02f);
        Assert.Equal((false, 0f), (site.BarPanel.Active, site.Manager.parking_Fill_Bar!.FillAmount));

        site.Manager.RunTriggerEntered(site.Car);
        // Two colliders of one truck must not fill the bar twice as fast. Two seconds with both
        // and two with the bed alone give 0.4; double speed would give 0.6 and miss the range.
        site.Manager.RunTriggerEntered(site.Bed);
        site.Host.Run(2f, 0.02f);
        site.Manager.RunTriggerExited(site.Car);
        site.Host.Run(2f, 0.02f);
        Assert.True(site.BarPanel.Active);
        Assert.InRange(site.Manager.parking_Fill_Bar.FillAmount, 0.39f, 0.41f);

        // With the last collider gone the panel closes, while the 0.4 already earned is kept.
        site.Manager.RunTriggerExited(site.Bed);
        site.Host.Run(1f, 0.02f);
        Assert.False(site.BarPanel.Active);
        Assert.InRange(site.Manager.parking_Fill_Bar.FillAmount, 0.39f, 0.41f);
    }

    [Fact]
    public void TheBarStandsStillWhileTheGameIsPaused()
    {
        var site = Build(0, 5);
        site.Manager.RunTriggerEntered(site.Car);
        site.Host.Clock.TimeScale = 0f;
        // Thirty seconds is three times what a full bar needs, so any progress during the pause
        // would show.
        site.Host.Run(30f, 0.05f);
        Assert.Equal(0f, site.Manager.parking_Fill_Bar!.FillAmount);
    }
}
