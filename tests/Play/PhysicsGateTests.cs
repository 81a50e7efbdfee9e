/*
 * Lets the physics engine find the contacts: the player's body moves, and the tests check that
 * gates pay, that two gates met in one step both count and that a real fall fails the level.
 * Cruise drives the first test; the other two set the player's transform and then call
 * SyncFromTransform to take the body along.
 */
using System.Numerics;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Tests.Play.Support;

namespace Velmo.Tests.Play;

/// <summary>Gates met through the real physics: the vehicle's body moves and the trigger contacts follow.</summary>
public sealed class PhysicsGateTests : PlayTest
{
    /// <summary>Pushes its body along the road at a steady speed, as a driver holding the throttle would.</summary>
    private sealed class Cruise : Component
    {
        public float speed = 12f;
        protected override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            var v = body.velocity;
            // Set again at every physics step, so friction cannot slow the car. Y is kept to let
            // gravity and the road act on it, and X is zeroed to hold it straight along negative
            // Z.
            body.velocity = new Vector3(0, v.Y, -speed);
        }
    }

    [Fact]
    public void Driving_down_the_road_through_the_first_gate_pays_its_coins()
    {
        Enter(career: true, 5);
        Host.Step();
        Player.AddComponent<Cruise>();
        Host.StepSeconds(2.5f);
        // At 12 units a second the car has gone about 30 units here, short of the first gate;
        // after 4 s it has gone about 48 and is past it.
        Assert.Equal("0", CoinLabel);

        Host.StepSeconds(1.5f);
        Assert.Equal("150", CoinLabel);
        Assert.Equal(150, ReopenStore().GetInt(StoredKeys.Coins));
        Assert.Equal("Untagged", Gate(0).tag);

        // This stretch reaches the second gate and also outlasts the 0.9 s after which the first
        // one is removed.
        Host.StepSeconds(3.5f);
        Assert.Equal("300", CoinLabel);
        Assert.True(Gate(0).IsDestroyed);
        Assert.Equal(2, AppController.counter);
    }

    [Fact]
    public void Two_gates_met_in_one_physics_step_are_both_counted()
    {
        Enter(career: true, 5);
        // With a frame as long as a physics step, one Host.Step runs one physics step, so both
        // gates are met in the same one.
        Host.FrameTime = Time.FixedStep;
        Host.Step(5);
        var at = Gate(0).transform.position;
        Gate(1).transform.position = at;
        Host.Step();

        var body = Player.GetComponent<Rigidbody>()!;
        Player.transform.position = at;
        // Without this the body would stay at its old place and meet neither gate.
        body.SyncFromTransform();
        Host.Step();

        Assert.Equal(2, AppController.counter);
        Assert.Equal("300", CoinLabel);
        Host.Step();
        Assert.Equal(new[] { true, true, true, false, false, false }, Hud.GateMarkers[5].cylinders.Select(m => m!.activeInHierarchy));
    }

    [Fact]
    public void Falling_off_the_edge_of_the_world_fails_the_level()
    {
        Enter(career: true, 0);
        Host.Step();
        var body = Player.GetComponent<Rigidbody>()!;
        Player.transform.position = new Vector3(-400, 5, 0);
        body.SyncFromTransform();
        // The player starts at height 5 and fails below -20. Ordinary gravity covers about 5 units
        // in the first second and 44 in three, so the first check comes too early and the second
        // after the limit.
        Host.StepSeconds(1f);
        Assert.False(Shown("levelfailedText"));
        Host.StepSeconds(2f);
        Assert.True(Player.transform.position.Y < -20);
        Assert.True(Shown("levelfailedText"));
        Host.StepSeconds(2.1f);
        Assert.True(Shown("levelFailed"));
    }
}
