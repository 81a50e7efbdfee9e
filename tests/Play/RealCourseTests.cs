/*
 * Runs whole levels on the real gameplay scene and checks setup, winning, failing, free mode,
 * pausing and the two PlayerDeath panels. Each test calls LoadLevel first, then moves the car by
 * writing its transform and syncing the Rigidbody, and lets Host steps carry physics and timers
 * forward. Outcomes are read from the HUD, the static AppController state and a reopened store.
 * Time checks come in pairs, one just before a panel is due and one just after.
 */
using System.Numerics;
using Velmo.Game.Play;
using Velmo.Game.Play.Course;
using Velmo.Game.Scenes;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Ads;
using Velmo.Platform.Physics;
using Velmo.Platform.UI;
using Velmo.Tests.Support;

namespace Velmo.Tests.Play;

/// <summary>The level timelines on the game's own gameplay scene: its world, its HUD, its vehicles.</summary>
public sealed class RealCourseTests : GameTest
{
    /// <summary>
    /// Looked up anew on each use, because loading or restarting a level replaces the car.
    /// </summary>
    private GameObject Player => GameObject.FindWithTag("Player")!;
    private bool Shown(string path) => Host.Get(path).activeInHierarchy;
    private string CoinLabel => Host.Get("HudCanvas/CoinsPannel/Coins").GetComponent<Text>()!.text;
    private Spawner Spawner => Host.Get("Spawner").GetComponent<Spawner>()!;

    /// <summary>Drives the vehicle into a gate the way a script's "place" does: the body jumps there and the physics sees the overlap.</summary>
    private void Reach(GameObject gate)
    {
        Player.transform.position = gate.transform.position;
        Player.transform.rotation = gate.transform.rotation;
        Player.GetComponent<Rigidbody>()!.SyncFromTransform();
        // Leaves the physics a few frames to notice the overlap and the game to react before the
        // caller checks.
        Host.Step(3);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 3)]
    public void A_career_level_of_the_real_course_sets_up_its_gates_vehicle_clock_and_markers(int level, int vehicle)
    {
        LoadLevel(career: true, level, vehicle);
        Host.Step();
        var row = CourseTable.Row(level);

        Assert.Equal(row.GateNumber, AppController.GateNumber);
        // All six gates keep the Enemy tag, but just the first GateNumber are active and moved to
        // the points listed in the level's row.
        for (int g = 0; g < 6; g++)
        {
            var gate = Spawner.gate[g];
            Assert.Equal(g < row.GateNumber, gate.activeInHierarchy);
            Assert.Equal("Enemy", gate.tag);
            if (g < row.GateNumber) Assert.Equal(Spawner.gatePointPos[row.GatePoints[g]].transform.position, gate.transform.position);
        }
        // The tolerance leaves room for the car to settle on its wheels during the step.
        Assert.True(Vector3.Distance(Spawner.VehicleStartPosition[row.Start].transform.position, Player.transform.position) < 1f);
        Assert.Single(Host.Runtime.Objects, o => o.tag == "Player" && o.activeInHierarchy);

        // The clock starts from the level's limit: a minute or so, never less than the margin.
        float limit = Host.Get("Timer").GetComponent<timer>()!.levelTotaltime[level];
        Assert.InRange(limit, 30f, 120f);
        // One frame has already been taken off, and the cast drops the fraction: a 60 s limit
        // gives 59 and the text "00 : 59".
        int left = (int)(limit - Time.deltaTime);
        Assert.Equal($"{left / 60:00} : {left % 60:00}", Host.Get("HudCanvas/Timer/timeLabel").GetComponent<Text>()!.text);

        var markers = Host.Get("HudCanvas/gateMarkers/gateMarkers" + level);
        Assert.True(markers.activeInHierarchy);
        // The level's own marker group has one child for each gate in use.
        Assert.Equal(row.GateNumber, markers.transform.childCount);
        Assert.False(Shown("gameoverPanel"));
        Assert.False(Shown("levelClearPanel"));
        Assert.False(Shown("levelComplete"));
    }

    [Fact]
    public void Real_level_1_is_won_at_its_two_gates_with_the_sequence_at_0_075_and_095()
    {
        // This switch is static, so the finally block must reset it or later tests would run
        // offline too.
        AdNetwork.Offline = true;
        try
        {
            LoadLevel(career: true, 0);
            Host.StepSeconds(0.5f);
            Reach(Spawner.gate[0]);
            Assert.Equal("150", CoinLabel);
            // The coins are saved at the gate itself, before the level is won.
            Assert.Equal(150, ReopenStore().GetInt(StoredKeys.Coins));

            Reach(Spawner.gate[1]);
            Assert.Equal("300", CoinLabel);
            // The sound and the finished sign are up within the three frames of Reach, while the
            // complete panel follows within the next second.
            Assert.True(Shown("successSound"));
            Assert.True(Shown("HudCanvas/Timer/finished"));
            Assert.False(Shown("levelComplete"));
            Host.StepSeconds(1f);
            Assert.True(Shown("levelComplete"));
            Assert.Equal(2, HouseAds.Calls.Count(c => c == "InterstitialAd " + AdIds.InterstitialId));

            Host.Click("next");
            // Leaving through "next" has stored the win of level index 0 and returned to the menu.
            Assert.Equal(1, ReopenStore().GetInt("G_level0"));
            Assert.Equal(SceneNames.MenuIndex, SceneManager.GetActiveScene().buildIndex);
        }
        finally { AdNetwork.Offline = false; }
    }

    [Fact]
    public void Falling_off_the_real_world_fails_the_level_and_reply_starts_it_again()
    {
        LoadLevel(career: true, 4, vehicle: 2);
        Host.StepSeconds(0.5f);
        // Far outside the world there is no ground, so the car falls. The failure text must be up
        // within 3 s and the panel by 5.1 s.
        Player.transform.position = new Vector3(5000, 10, 5000);
        Player.GetComponent<Rigidbody>()!.SyncFromTransform();
        Host.StepSeconds(3f);
        Assert.True(Shown("levelfailedText"));
        Host.StepSeconds(2.1f);
        Assert.True(Shown("levelFailed"));
        // The full-screen ad asked for with the panel is up over it: close it first, as a player does.
        Host.Step();
        Assert.Equal("Interstitial", HouseAds.FullScreenKindShowing);
        Host.Click("closeAd");

        Host.Click("reply");
        Host.Step();
        Assert.False(Shown("levelfailedText"));
        // The restart keeps the chosen level and vehicle: index 4 again, and a new car whose name
        // begins with jeep_8.
        Assert.Equal(4, AppController.goToLevel);
        Assert.StartsWith("jeep_8", Player.name);
    }

    [Fact]
    public void Free_mode_on_the_real_course_has_no_gates_and_a_two_minute_clock()
    {
        LoadLevel(career: false, 6);
        Host.Step();
        Assert.All(Spawner.gate, g => Assert.False(g.activeInHierarchy));
        // Free mode is expected at start point 0 although level index 6 was asked for.
        Assert.True(Vector3.Distance(Spawner.VehicleStartPosition[0].transform.position, Player.transform.position) < 1f);
        // A 120 s clock shows 119 whole seconds once the first frame is taken off.
        Assert.Equal("01 : 59", Host.Get("HudCanvas/Timer/timeLabel").GetComponent<Text>()!.text);
        Assert.False(Shown("HudCanvas/gateMarkers/gateMarkers6"));
        Host.StepSeconds(3f);
        Assert.False(Shown("levelfailedText"));
        // Three seconds on, the car is still held up by the ground and has not dropped out of the
        // world.
        Assert.True(Player.transform.position.Y > -20f);
    }

    [Fact]
    public void Pausing_the_real_level_holds_the_car_and_the_clock()
    {
        LoadLevel(career: true, 2);
        Host.StepSeconds(1f);
        Host.Click("pause");
        string clock = Host.Get("HudCanvas/Timer/timeLabel").GetComponent<Text>()!.text;
        var at = Player.transform.position;
        // The throttle is held for 240 frames, so a car that still obeyed input or physics would
        // move well beyond the 0.05 allowed.
        Host.Input.KeyDown(KeyCode.W);
        Host.Step(240);
        Host.Input.KeyUp(KeyCode.W);
        Assert.Equal(clock, Host.Get("HudCanvas/Timer/timeLabel").GetComponent<Text>()!.text);
        Assert.True(Vector3.Distance(at, Player.transform.position) < 0.05f);
        Host.Click("resume");
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Driving_into_the_finish_barrier_shows_the_game_over_panel_11_s_later()
    {
        LoadLevel(career: true, 0);
        Host.Step();
        Assert.False(Shown("gameoverPanel"));
        var barrier = GameObject.FindWithTag("Finish")!;
        var car = Player;
        var toward = barrier.transform.forward;
        // Starts 7 units in front of the barrier, lifted slightly off the ground, and heads for it
        // at 8 units a second, so contact is due in under a second.
        car.transform.position = barrier.transform.position + toward * 7f + new Vector3(0, 0.3f, 0);
        car.transform.rotation = Transform.LookRotation(-toward, Vector3.UnitY);
        var body = car.GetComponent<Rigidbody>()!;
        body.SyncFromTransform();
        body.velocity = -toward * 8f;

        // Here the component sits on the car itself, while the parking bay carries another one
        // that times the stay.
        var death = car.GetComponent<PlayerDeath>()!;
        // Driven in: with the pedals up the car would stop short of the barrier.
        Host.Input.KeyDown(KeyCode.W);
        // The cap of 120 frames ends the loop if the car never arrives, and the assertion below
        // then reports it.
        int frames = 0;
        while (!death.istru && frames++ < 120) Host.Step();
        Host.Input.KeyUp(KeyCode.W);
        Assert.True(death.istru, "the car never touched the barrier");

        // The delay counts from the contact: no panel after 1.0 s, panel up by 1.15 s.
        Host.StepSeconds(1.0f);
        Assert.False(Shown("gameoverPanel"));
        Host.StepSeconds(0.15f);
        Assert.True(Shown("gameoverPanel"));
    }
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_car_standing_in_the_parking_bay_clears_the_level_after_5_s_and_not_sooner(int vehicle)
    {
        // The car has two box shapes: its time in the zone counts once a step, not once a shape.
        LoadLevel(career: true, 0, vehicle);
        Host.Step();
        var bay = Host.Get("parkingBay");
        Player.transform.position = bay.transform.position + new Vector3(0, 0.1f, 0);
        Player.transform.rotation = bay.transform.rotation;
        var body = Player.GetComponent<Rigidbody>()!;
        body.SyncFromTransform();
        // Any speed left over could roll the car out of the bay before the time is up.
        body.velocity = Vector3.Zero;

        // Counting once per shape would reach 5 s after only 2.5 s. Counted properly, 4.8 s is too
        // short and 5.2 s is enough.
        Host.StepSeconds(4.8f);
        Assert.False(Shown("levelClearPanel"), $"shown after {bay.GetComponent<PlayerDeath>()!.timeer:F2} s counted in 4.8 s");
        Host.StepSeconds(0.4f);
        Assert.True(Shown("levelClearPanel"));
    }
}
