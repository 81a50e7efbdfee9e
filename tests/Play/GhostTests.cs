using System.Numerics;
using Velmo.Game.Play;
using Velmo.Game.Play.BestRuns;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;
using Velmo.Tests.Support;

namespace Velmo.Tests.Play;

/// <summary>The ghost of the best run, on the game's own gameplay scene with its real physics.</summary>
public sealed class GhostTests : GameTest
{
    private void Enter(int level, int vehicle = 0)
    {
        LoadLevel(career: true, level, vehicle);
        Host.Step();
    }

    private GameObject Player => GameObject.FindWithTag("Player")!;
    private Spawner Spawner => Host.Get("Spawner").GetComponent<Spawner>()!;
    private timer Countdown => Host.Get("Timer").GetComponent<timer>()!;
    private Ghost Ghost => Host.Get("ghost").GetComponent<Ghost>()!;

    private void StepUntilElapsed(float t)
    {
        for (int guard = 0; Countdown.Elapsed < t && guard < 10_000; guard++) Host.Step();
    }

    // The body jumps to the gate and the physics sees the overlap, as a script's "place" does.
    private void Reach(GameObject gate)
    {
        Player.transform.position = gate.transform.position;
        Player.transform.rotation = gate.transform.rotation;
        Player.GetComponent<Rigidbody>()!.SyncFromTransform();
        Host.Step(3);
    }

    /// <summary>Wins level index 0 with vehicle 2, reaching gate 0 at 1.5 s and gate 1 at 3 s of the clock.</summary>
    private (Vector3 Gate0, Vector3 Gate1) RecordedWin()
    {
        Enter(0, vehicle: 2);
        var gates = (Spawner.gate[0].transform.position, Spawner.gate[1].transform.position);
        StepUntilElapsed(1.5f);
        Reach(Spawner.gate[0]);
        StepUntilElapsed(3f);
        Reach(Spawner.gate[1]);
        Host.StepSeconds(1.2f);
        Assert.True(Host.Get("levelComplete").activeInHierarchy);
        return gates;
    }

    [Fact]
    public void A_win_keeps_the_run_as_a_ghost_of_20_samples_a_second()
    {
        RecordedWin();
        SafeFile.WaitForQueuedWrites();
        var file = Path.Combine(DataDir, "ghosts", "level1.ghost");
        var track = GhostTrack.FromBytes(File.ReadAllBytes(file));
        Assert.Equal(2, track.Vehicle);
        // From the clock's start to the win just after 3 s: 61 or so samples, 28 bytes each.
        Assert.InRange(track.Count, 60, 66);
        Assert.Equal(12 + 28 * track.Count, new FileInfo(file).Length);
        Assert.False(File.Exists(file + ".tmp"));
    }

    [Fact]
    public void The_next_visit_replays_the_ghost_through_the_gates_touching_none()
    {
        var (gate0, gate1) = RecordedWin();

        Enter(0, vehicle: 0);
        var car = Ghost.Car!;
        Assert.NotNull(car);
        // Only drawn: nothing of it can be met or mistaken for the player.
        Assert.Empty(car.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(car.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        Assert.All(car.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Equal("Untagged", t.gameObject.tag));
        Assert.All(car.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r =>
        {
            Assert.Equal(ShaderKind.Transparent, r.sharedMaterial.shader);
            Assert.True(r.sharedMaterial.color.a <= 0.5f);
        });
        Assert.Single(Host.Runtime.Objects, o => o.tag == "Player" && o.activeInHierarchy);
        var start = Player.transform.position;
        Assert.True(Vector3.Distance(car.transform.position, start) < 1f);

        StepUntilElapsed(1.6f);
        Assert.True(Vector3.Distance(car.transform.position, gate0) < 0.5f, $"ghost at {car.transform.position}, gate 0 at {gate0}");
        Assert.True(Vector3.Distance(Ghost.Mark!.transform.position with { Y = 0 }, gate0 with { Y = 0 }) < 0.5f);
        StepUntilElapsed(3.1f);
        Assert.True(Vector3.Distance(car.transform.position, gate1) < 0.5f, $"ghost at {car.transform.position}, gate 1 at {gate1}");

        // The player never moved; the gates it never reached are still waiting.
        Assert.True(Vector3.Distance(Player.transform.position, start) < 1f);
        Assert.Equal("Enemy", Spawner.gate[0].tag);
        Assert.Equal("Enemy", Spawner.gate[1].tag);
        Assert.Equal(0, AppController.counter);
        Assert.Equal("0", Host.Get("HudCanvas/CoinsPannel/Coins").GetComponent<Text>()!.text);

        // Its run is over: it leaves the road.
        StepUntilElapsed(3.6f);
        Assert.False(car.activeInHierarchy);
        Assert.False(Ghost.Mark.activeInHierarchy);
    }

    [Fact]
    public void The_ghost_switched_off_is_not_shown_and_shows_again_when_switched_on()
    {
        RecordedWin();
        GameOptions.Ghost = false;
        Enter(0);
        Host.Step(10);
        Assert.True(Ghost.Car == null || !Ghost.Car.activeInHierarchy);
        GameOptions.Ghost = true;
        Host.Step();
        Assert.True(Ghost.Car!.activeInHierarchy);
    }

    [Fact]
    public void An_unreadable_ghost_is_set_aside_and_the_level_plays_without_one()
    {
        var dir = Directory.CreateDirectory(Path.Combine(DataDir, "ghosts")).FullName;
        var file = Path.Combine(dir, "level1.ghost");
        // A torn file: the header promises more samples than it holds.
        var good = new GhostTrack(0);
        for (int k = 0; k < 10; k++) good.Add(new Vector3(k, 0, 0), Quaternion.Identity);
        File.WriteAllBytes(file, good.ToBytes()[..100]);

        Enter(0);
        Host.Step(5);
        Assert.Null(Ghost.Car);
        Assert.False(File.Exists(file));
        var aside = Assert.Single(Directory.GetFiles(dir, "level1.ghost.unreadable-*"));
        Assert.Contains(Debug.Lines, l => l.Contains("The ghost") && l.Contains(aside));
    }
}
