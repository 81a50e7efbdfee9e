// Putting the car back on the course, in the game's own gameplay scene: overturned, wedged, or
// asked for with R or gamepad Y, it goes back to the last gate passed and pays nothing.
using System.Numerics;
using Velmo.Game.Play;
using Velmo.Game.Play.Vehicle;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Platform.UI;
using Velmo.Tests.Platform;
using Velmo.Tests.Support;

namespace Velmo.Tests.Play;

/// <summary>
/// Checks when the car's CarReset acts, the reason it reports and where the car ends up, by
/// stepping a loaded level frame by frame. A test first calls Enter, which loads the level and
/// hooks the car's Reset event, so each reason lands in the shared resets list. Pass and Put then
/// stage the car by moving it directly, while keys and pad buttons stand in for the player.
/// AssertBackAt steps on for a second itself before judging the pose, so its time counts in later
/// clock checks.
/// </summary>
public sealed class CarResetTests : GameTest
{
    private readonly TestGamepad pad;
    private readonly List<string> resets = new();

    public CarResetTests()
    {
        // The pad wraps the scripted input, so keys set through Host.Input still arrive, with the
        // pad's buttons merged on top.
        pad = new TestGamepad(Host.Input);
        Host.Runtime.Services.Input.Source = pad;
    }

    private GameObject Player => GameObject.FindWithTag("Player")!;
    private Spawner Spawner => Host.Get("Spawner").GetComponent<Spawner>()!;
    private string CoinLabel => Host.Get("HudCanvas/CoinsPannel/Coins").GetComponent<Text>()!.text;

    private void Enter(int level, int vehicle = 0)
    {
        LoadLevel(career: true, level, vehicle);
        Host.Step();
        Player.GetComponent<CarReset>()!.Reset += why => resets.Add(why);
    }

    private void Put(Vector3 at, Quaternion rotation)
    {
        Player.transform.position = at;
        Player.transform.rotation = rotation;
        var body = Player.GetComponent<Rigidbody>()!;
        body.SyncFromTransform();
        // Without clearing both velocities, the motion from before the move would carry the car
        // off the spot.
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    /// <summary>Through gate <paramref name="g"/>, then well clear of it along the road.</summary>
    private void Pass(int g)
    {
        var gate = Spawner.gate[g];
        Put(gate.transform.position + new Vector3(0, 0.2f, 0), gate.transform.rotation);
        Host.Step(3);
        Assert.NotEqual("Enemy", gate.tag);
        Host.StepSeconds(1f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Once the car has settled on its wheels.</summary>
    private void AssertBackAt(Vector3 place, Vector3 facing)
    {
        Host.StepSeconds(1f);
        var car = Player.transform;
        Assert.True(Vector3.Distance(Flat(car.position), Flat(place)) < 0.5f, $"put at {car.position}, not {place}");
        // An up.Y of 0.95 allows a lean of about 18 degrees; the heading check below allows the
        // same angle.
        Assert.True(car.up.Y > 0.95f, $"upright {car.up.Y}");
        var ahead = Vector3.Normalize(Flat(facing - place));
        Assert.True(Vector3.Dot(Vector3.Normalize(Flat(car.forward)), ahead) > 0.95f, $"facing {car.forward}, not {ahead}, from {place} to {facing}");
        Assert.True(Player.GetComponent<Rigidbody>()!.velocity.Length() < 0.3f, "not at rest");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(0, -1)]
    public void A_car_turned_over_for_1_5_s_is_put_back_at_the_last_gate_passed_facing_the_next_and_paid_nothing(int vehicle, int passed)
    {
        Enter(2, vehicle);
        var startAt = Player.transform.position;
        if (passed >= 0) Pass(passed);
        // With passed at -1 no gate has been taken, so the car belongs at its start, facing gate
        // 0.
        var place = passed >= 0 ? Spawner.gate[passed].transform.position : startAt;
        var next = Spawner.gate[passed + 1].transform.position;
        // Read after Pass, so whatever the gate itself changed is not blamed on the reset.
        string coins = CoinLabel;
        int counter = AppController.counter;
        float clock = timer.usedTime;   // the time left

        // On its roof a little way off.
        var roof = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) * Player.transform.rotation;
        // Eight metres ahead is far outside AssertBackAt's half metre, so a car merely righted on
        // the spot would fail.
        Put(Player.transform.position + new Vector3(0, 1.5f, 0) + Player.transform.forward * 8f, roof);
        Host.StepSeconds(1.3f);
        // Nothing at 1.3 s and a reset by 1.8 s brackets the 1.5 s limit.
        Assert.Empty(resets);
        Host.StepSeconds(0.5f);
        Assert.Equal(new[] { "overturned" }, resets);
        AssertBackAt(place, next);

        Host.StepSeconds(1f);
        Assert.Single(resets);
        Assert.Equal(coins, CoinLabel);
        Assert.Equal(counter, AppController.counter);
        Assert.Equal("Enemy", Spawner.gate[passed + 1].tag);
        // About 3.8 s have been stepped since the reading, so a running countdown has lost more
        // than 3.
        Assert.True(timer.usedTime < clock - 3f, "the clock stood still");
    }

    [Fact]
    public void With_a_gate_passed_out_of_order_the_car_goes_back_before_the_first_gate_still_to_pass()
    {
        Enter(2);
        var startAt = Player.transform.position;
        // Gate 0 is still open, so taking gate 1 must not move the return point past the start.
        Pass(1);
        Host.Input.KeyDown(KeyCode.R);
        Host.Step();
        Host.Input.KeyUp(KeyCode.R);
        Host.Step();
        Assert.Equal(new[] { "asked" }, resets);
        AssertBackAt(startAt, Spawner.gate[0].transform.position);

        Pass(0);
        // Poll empties Pressed, so the button goes down for one frame although two are stepped.
        pad.Pressed.Add(GamepadButton.Y);
        Host.Step(2);
        // Gates 0 and 1 are both passed now: back at gate 1, facing gate 2.
        AssertBackAt(Spawner.gate[1].transform.position, Spawner.gate[2].transform.position);
        Assert.Equal(2, Player.GetComponent<CarReset>()!.resets);
    }

    [Fact]
    public void A_car_held_against_a_wall_with_the_throttle_for_3_s_is_put_back_but_one_that_stands_still_is_not()
    {
        Enter(0);
        var startAt = Player.transform.position;
        var car = Player.transform;
        var wall = new GameObject("wall") { isStatic = true };
        // The wall is 1 m thick, so its near face stands 4.5 m ahead of the car's origin, leaving
        // room to drive before contact.
        wall.transform.position = car.position + car.forward * 5f + new Vector3(0, 1.5f, 0);
        wall.transform.rotation = car.rotation;
        wall.AddComponent<BoxCollider>().size = new Vector3(12, 3, 1);

        // Longer than the 3 s limit, but without throttle, so standing still alone must not count
        // as wedged.
        Host.StepSeconds(4f);
        Assert.Empty(resets);

        Host.Input.KeyDown(KeyCode.W);
        // Still under 3 s of throttle, approach included, so no reset is due yet.
        Host.StepSeconds(2.5f);
        Assert.True(Vector3.Distance(car.position, startAt) > 1f, "the car never reached the wall");
        Assert.Empty(resets);
        Host.StepSeconds(3.5f);
        Host.Input.KeyUp(KeyCode.W);
        Assert.Equal(new[] { "wedged" }, resets);
    }
}
