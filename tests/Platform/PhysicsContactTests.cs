/*
 * Checks which trigger and collision messages the physics sends, to whom, in which step, and what
 * happens when a handler changes the scene or throws. Most scenes send a gliding car through a
 * thin trigger gate; ContactLog components note what each side is told, while Probe runs test code
 * inside the handler. The order of adding components matters where one handler is meant to act
 * before another: the Probe goes on ahead of the log. Asserts are made after the run, on the
 * collected events.
 */
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Tests.Support;
using static Velmo.Tests.Platform.PhysicsFixtures;

namespace Velmo.Tests.Platform;

public sealed class PhysicsContactTests : GameTest
{
    // One frame is one physics step.
    public PhysicsContactTests() : base(frameTime: Time.FixedStep) { }

    /// <summary>A 4 m wide, 2 m long body gliding toward -Z at 10 m/s, no gravity.</summary>
    private static GameObject Car(float z = 6f, float width = 4f)
    {
        // The nose is at z - 1, so from the default start it has 4.75 m to go to the gate's near
        // edge at z = 0.25. At 0.2 m per step it gets there in step 24.
        var car = Box("car", new Vector3(0, 1, z), new Vector3(width, 1, 2));
        var rb = Body(car, mass: 1000f, gravity: false);
        rb.velocity = new Vector3(0, 0, -10);
        return car;
    }

    /// <summary>
    /// Half a metre deep, more than the 0.2 m the car covers in a step, so the car cannot jump over
    /// it. It reaches from y = -0.5 to 2.5, past the car's 0.5 to 1.5.
    /// </summary>
    private static GameObject Gate(string name, float x = 0f, float width = 6f) =>
        Box(name, new Vector3(x, 1, 0), new Vector3(width, 3, 0.5f), trigger: true);

    [Fact]
    public void Trigger_enter_reaches_both_objects_with_the_other_shape_after_the_step_that_made_the_overlap()
    {
        var gate = Gate("gate");
        var car = Car();
        var gateLog = Log(gate);
        var carLog = Log(car);
        var carZAtEnter = new List<float>();
        // Read inside the handler, because by the end of the run the car is far beyond the gate.
        gate.AddComponent<Probe>().Enter = _ => carZAtEnter.Add(car.transform.position.Z);

        Host.Step(60);

        Assert.Equal(new[] { ("enter", "car") }, gateLog.Of("enter").Select(e => (e.Kind, e.Other)));
        Assert.Equal(new[] { ("enter", "gate") }, carLog.Of("enter").Select(e => (e.Kind, e.Other)));
        Assert.Equal(gateLog.Of("enter")[0].Step, carLog.Of("enter")[0].Step);
        // The car's nose (z - 1) has just crossed the gate's far face (z = 0.25): within one step of travel.
        float nose = carZAtEnter.Single() - 1f;
        Assert.InRange(nose, 0.25f - 10f * Time.FixedStep, 0.25f);
        // The car passed through untouched.
        Assert.True(car.transform.position.Z < -2f);
        Assert.Equal(-10f, car.GetComponent<Rigidbody>()!.velocity.Z, 3);
    }

    [Fact]
    public void Two_gates_entered_in_one_physics_step_are_both_reported()
    {
        // The gates cover x -2.5 to -0.5 and 0.5 to 2.5 at the same z. The car covers -2 to 2, so
        // its flat front enters both in one step.
        Gate("gateA", x: -1.5f, width: 2f);
        Gate("gateB", x: 1.5f, width: 2f);
        var car = Car();
        var carLog = Log(car);
        // Like the play rules: each gate's shape is turned off as it is passed.
        car.AddComponent<Probe>().Enter = other => other.enabled = false;

        Host.Step(60);

        var enters = carLog.Of("enter");
        // Sorted by name, so the test does not depend on which gate is reported first within the
        // step.
        Assert.Equal(new[] { "gateA", "gateB" }, enters.Select(e => e.Other).OrderBy(n => n));
        Assert.Equal(enters[0].Step, enters[1].Step);
        Assert.False(Runtime.Current.FindAny("gateA")!.GetComponent<BoxCollider>()!.enabled);
        Assert.False(Runtime.Current.FindAny("gateB")!.GetComponent<BoxCollider>()!.enabled);
    }

    [Fact]
    public void Trigger_stay_comes_in_every_step_while_a_shape_is_inside_and_enter_only_once()
    {
        var zone = Box("zone", new Vector3(0, 1, 0), new Vector3(6, 3, 6), trigger: true);
        var zoneLog = Log(zone);
        var car = Box("car", new Vector3(0, 1, 0), new Vector3(2, 1, 2));
        var rb = Body(car, gravity: false);

        Host.Step(10);

        Assert.Single(zoneLog.Of("enter"));
        var stays = zoneLog.Of("stay");
        // Ten stays in ten steps: the step that brings the enter brings a stay too. The check
        // below adds that the step numbers have no gap.
        Assert.Equal(10, stays.Count);
        Assert.Equal(Enumerable.Range(stays[0].Step, 10), stays.Select(s => s.Step));
        Assert.All(stays, s => Assert.Equal("car", s.Other));

        // Out of the zone: no more stays. Back in: a new enter.
        car.transform.position = new Vector3(20, 1, 0);
        Host.Step(5);
        Assert.Equal(10, zoneLog.Of("stay").Count);
        car.transform.position = new Vector3(0, 1, 0);
        // One step is enough for the new enter, since overlaps are found in the step that follows
        // the move.
        Host.Step(1);
        Assert.Equal(2, zoneLog.Of("enter").Count);
        // Neither the trigger overlap nor the two moves by transform may leave the body with any
        // speed.
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    [Fact]
    public void Collision_enter_reaches_both_objects_once_with_the_other_shape()
    {
        var ground = Ground();
        var groundLog = Log(ground);
        var crate = Box("crate", new Vector3(0, 2, 0), Vector3.One);
        Body(crate);
        var crateLog = Log(crate);

        // The crate falls 1.5 m in about 0.55 s and then lies on the ground for the rest of the
        // two seconds, so a single event shows that lasting contact is not reported again.
        Host.Step(100);

        Assert.Equal(new[] { ("collision", "ground") }, crateLog.Events.Select(e => (e.Kind, e.Other)));
        Assert.Equal(new[] { ("collision", "crate") }, groundLog.Events.Select(e => (e.Kind, e.Other)));
        // It landed and rests on the ground rather than passing through.
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// Three ways for a handler to remove the gate's shape while its contact is still being handed
    /// out.
    /// </summary>
    public enum TakeOut { DisableShape, HideObject, DestroyShape }

    [Theory]
    [InlineData(TakeOut.DisableShape)]
    [InlineData(TakeOut.HideObject)]
    [InlineData(TakeOut.DestroyShape)]
    public void A_shape_taken_out_by_the_first_handler_is_not_reported_to_the_next(TakeOut how)
    {
        var gate = Gate("gate");
        // Added before the log on the same gate, so its handler runs first and the shape is gone
        // before the log's turn.
        var first = gate.AddComponent<Probe>();
        first.Enter = _ =>
        {
            var box = gate.GetComponent<BoxCollider>()!;
            switch (how)
            {
                case TakeOut.DisableShape: box.enabled = false; break;
                case TakeOut.HideObject: gate.SetActive(false); break;
                case TakeOut.DestroyShape: Component.Destroy(box); break;
            }
        };
        var gateLog = Log(gate);
        var car = Car();
        var carLog = Log(car);

        Host.Step(60);

        Assert.Equal(1, first.Enters);
        Assert.Empty(gateLog.Events);
        // The car's side is dropped too, and neither log may hold a stay.
        Assert.Empty(carLog.Events);
    }

    [Fact]
    public void Disabled_and_inactive_shapes_take_part_in_nothing_until_they_come_back()
    {
        var off = Gate("off", x: -1.5f, width: 2f);
        off.GetComponent<BoxCollider>()!.enabled = false;
        var hidden = Gate("hidden", x: 1.5f, width: 2f);
        hidden.SetActive(false);
        var car = Car(z: 40f);
        var carLog = Log(car);

        Host.Step(60);
        Assert.Empty(carLog.Events);

        // Back on, and the car sent through again.
        off.GetComponent<BoxCollider>()!.enabled = true;
        hidden.SetActive(true);
        // The car keeps its 10 m/s, so from z = 6 it crosses both gates within these 60 steps.
        car.transform.position = new Vector3(0, 1, 6);
        Host.Step(60);
        Assert.Equal(new[] { "hidden", "off" }, carLog.Of("enter").Select(e => e.Other).OrderBy(n => n));
    }

    [Fact]
    public void A_shape_moved_by_its_transform_is_seen_by_triggers_but_static_scenery_is_not()
    {
        var gate = Gate("gate");
        var gateLog = Log(gate);
        var road = Box("road", new Vector3(0, 0, 0), new Vector3(20, 1, 20));
        // The road overlaps the gate from the start, both reaching down to y = -0.5, so only the
        // static mark keeps it from being reported.
        road.isStatic = true;
        // A traffic car: no rigid body, moved by setting its transform each frame.
        var traffic = Box("traffic", new Vector3(0, 1, 8), new Vector3(2, 1, 4));
        var mover = traffic.AddComponent<Mover>();
        // At 6 m/s for 120 steps the car covers 14.4 m, from z = 8 to about -6.4, right through
        // the gate.
        mover.velocity = new Vector3(0, 0, -6);

        Host.Step(120);

        Assert.Equal(new[] { "traffic" }, gateLog.Of("enter").Select(e => e.Other));
        Assert.DoesNotContain(gateLog.Events, e => e.Other == "road");
    }

    [Fact]
    public void An_exception_in_a_contact_handler_is_logged_and_the_other_handlers_still_run()
    {
        var gate = Gate("gate");
        gate.AddComponent<Probe>().Enter = _ => throw new InvalidOperationException("boom");
        var gateLog = Log(gate);
        // The gate's log stands behind the throwing Probe and the car's log is on the other
        // object; both must still get their enter.
        var carLog = Log(Car());

        Host.Step(60);

        Assert.True(Debug.Contains("OnTriggerEnter of Probe on \"gate\" failed: InvalidOperationException: boom"));
        Assert.Single(gateLog.Of("enter"));
        Assert.Single(carLog.Of("enter"));
    }

    private sealed class Probe : Component
    {
        public Action<Collider>? Enter;
        public int Enters;

        protected override void OnTriggerEnter(Collider other)
        {
            // Counted before the call, so a handler that throws or removes the shape is counted as
            // well.
            Enters++;
            Enter?.Invoke(other);
        }
    }

    private sealed class Mover : Component
    {
        public Vector3 velocity;
        /// <summary>
        /// Changes only the transform and never tells the physics, as the test needs.
        /// </summary>
        protected override void Update() => transform.position += velocity * Time.deltaTime;
    }
}
