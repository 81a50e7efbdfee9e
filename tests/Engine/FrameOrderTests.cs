/*
 * Fixes the order of work inside one frame and the number of physics steps a frame gets. Small
 * components append the steps they are given to a list; a test sets Host.FrameTime, calls
 * Host.Step and compares the list. Physics runs in steps of 0.02 s with unused time carried into
 * the next frame, so the chosen frame time decides whether physics entries appear. Clicks,
 * components added mid-frame and steps that throw are tested against the same order.
 */
using Velmo.Platform;
using Velmo.Platform.UI;
using Velmo.Tests.Support;

namespace Velmo.Tests.Engine;

public sealed class FrameOrderTests : GameTest
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Steps = new();
        protected override void Awake() => Steps.Add("wake");
        protected override void OnEnable() => Steps.Add("activation");
        /// <summary>
        /// Queued with no delay during Start, the call still falls due in the same frame, after
        /// Update.
        /// </summary>
        protected override void Start() { Steps.Add("start"); Invoke(nameof(Later), 0f); }
        protected override void FixedUpdate() => Steps.Add("physics");
        protected override void Update() => Steps.Add("frame");
        protected override void LateUpdate() => Steps.Add("late");
        private void Later() => Steps.Add("delayed");
    }

    /// <summary>Writes its steps, tagged with its name, into a log shared with other components.</summary>
    private sealed class Shared : Component
    {
        public List<string> Log = null!;
        public string Id = "";
        public Action<Shared>? OnFrame;
        protected override void Start() => Log.Add(Id + " start");
        /// <summary>
        /// Inside a physics step Time.deltaTime reads the fixed step, 0.02, and in Update the
        /// scaled frame time; logging both shows the difference.
        /// </summary>
        protected override void FixedUpdate() => Log.Add($"{Id} physics dt={Time.deltaTime:0.###}");
        protected override void Update() { Log.Add($"{Id} frame dt={Time.deltaTime:0.###}"); OnFrame?.Invoke(this); }
        protected override void LateUpdate() => Log.Add(Id + " late");
        public void Ring() => Log.Add(Id + " delayed");
    }

    private Shared Add(List<string> log, string id)
    {
        var c = new GameObject(id).AddComponent<Shared>();
        c.Log = log;
        c.Id = id;
        return c;
    }

    [Fact]
    public void One_frame_runs_wake_activation_start_physics_frame_delayed_late_in_that_order()
    {
        var rec = new GameObject("rec").AddComponent<Recorder>();
        // Exactly one physics step's worth of time, so "physics" appears once in the first frame.
        Host.FrameTime = 0.02f;
        Host.Step();
        Assert.Equal(new[] { "wake", "activation", "start", "physics", "frame", "delayed", "late" }, rec.Steps);
    }

    [Fact]
    public void A_frame_runs_the_declared_phases_in_the_documented_order()
    {
        Assert.Equal(new[]
        {
            "clock", "fixed point", "physics", "input", "ui input", "update", "delayed calls", "late update", "draw prep", "present", "ui textures",
            "draw scene", "draw ui", "gui passes", "draw overlay", "audio", "scene load",
        }, Runtime.FramePhases);
        // Given a list, the runtime records the phases as it runs them, which checks the declared
        // order against a real frame.
        Host.Runtime.PhaseTrace = new List<string>();
        Host.Step();
        Assert.Equal(Runtime.FramePhases, Host.Runtime.PhaseTrace);
    }

    private sealed class FrameLog : Component
    {
        public List<string> Log = null!;
        protected override void Update() => Log.Add("frame " + Time.frameCount);
    }

    [Fact]
    public void A_click_handler_runs_before_the_frame_steps_of_its_frame()
    {
        var log = new List<string>();
        var canvas = Ui.Canvas("hud");
        Ui.Button(canvas.transform, "playButton", "play", _ => log.Add("click " + Time.frameCount), "Play", Ui.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 100));
        new GameObject("log").AddComponent<FrameLog>().Log = log;
        // A first frame lets the button and the logger start before the click; its entries are
        // cleared.
        Host.Step();
        log.Clear();
        Host.Click("play");
        int up = Time.frameCount;
        // Host.Click takes two frames, and the handler runs in the second, ahead of that frame's
        // Update.
        Assert.Equal(new[] { $"frame {up - 1}", $"click {up}", $"frame {up}" }, log);
    }

    [Fact]
    public void Every_frame_step_of_a_frame_runs_before_its_delayed_calls_and_every_late_step_after_them()
    {
        var log = new List<string>();
        var a = Add(log, "a");
        Add(log, "b");
        Host.FrameTime = 0.01f; // the second frame completes a physics step
        Host.Step();
        log.Clear();
        // Queued for a only: its entry must come after b's Update too, not just after its own.
        a.Invoke(nameof(Shared.Ring), 0f);
        Host.Step();
        Assert.Equal(new[] { "a physics dt=0.02", "b physics dt=0.02", "a frame dt=0.01", "b frame dt=0.01", "a delayed", "a late", "b late" }, log);
    }

    /// <summary>
    /// At 0.05 s and full scale, frame one has 0.05: two steps, 0.01 left. Frame two has 0.06:
    /// three steps, none left. Frame three gives two again. At 1/60 s the first frame has 0.0167,
    /// too little; the second 0.0333, one step with 0.0133 left; the third 0.03, one step.
    /// </summary>
    [Theory]
    // frame time, time scale, physics steps in each of three frames
    [InlineData(0.05f, 1f, new[] { 2, 3, 2 })]
    [InlineData(1f / 60f, 1f, new[] { 0, 1, 1 })]
    [InlineData(0.05f, 0.5f, new[] { 1, 1, 1 })]
    [InlineData(0.05f, 0.000001f, new[] { 0, 0, 0 })]
    public void Physics_steps_follow_the_scaled_time_in_fixed_steps_of_two_hundredths(float frameTime, float scale, int[] expected)
    {
        var log = new List<string>();
        Add(log, "a");
        Host.FrameTime = frameTime;
        Time.timeScale = scale;
        var counts = new List<int>();
        for (int i = 0; i < expected.Length; i++)
        {
            log.Clear();
            Host.Step();
            counts.Add(log.Count(l => l.StartsWith("a physics", StringComparison.Ordinal)));
            Assert.All(log.Where(l => l.Contains("physics")), l => Assert.Equal("a physics dt=0.02", l));
            // The tiny scale gives 0.00000005, which this format prints as 0: Update still runs in
            // a frame too short for physics.
            Assert.Contains($"a frame dt={frameTime * scale:0.###}", log);
        }
        Assert.Equal(expected, counts);
    }

    [Fact]
    public void A_component_added_during_a_frame_step_starts_at_the_next_frame_before_its_first_frame_step()
    {
        var log = new List<string>();
        var a = Add(log, "a");
        a.OnFrame = self =>
        {
            // Cleared first, so only one late-comer is made however many frames follow.
            self.OnFrame = null;
            Add(log, "late-comer");
        };
        Host.FrameTime = 0.01f;
        Host.Step();
        // Neither its start nor its late step runs in the frame that added it.
        Assert.DoesNotContain(log, l => l.StartsWith("late-comer", StringComparison.Ordinal));
        log.Clear();
        Host.Step();
        Assert.Equal(new[] { "late-comer start", "a physics dt=0.02", "late-comer physics dt=0.02", "a frame dt=0.01", "late-comer frame dt=0.01", "a late", "late-comer late" }, log);
    }

    private sealed class Thrower : Component
    {
        public string FailIn = "";
        public List<string> Log = null!;
        /// <summary>
        /// Logs before throwing, so a failing step is still counted by the test.
        /// </summary>
        private void Step(string name)
        {
            Log.Add("thrower " + name);
            if (name == FailIn) throw new InvalidOperationException("boom in " + name);
        }
        protected override void Awake() => Step("Awake");
        /// <summary>
        /// If Start throws, the Invoke is not reached and Ring is not queued.
        /// </summary>
        protected override void Start() { Step("Start"); Invoke(nameof(Ring), 0f); }
        protected override void FixedUpdate() => Step("FixedUpdate");
        protected override void Update() => Step("Update");
        protected override void LateUpdate() => Step("LateUpdate");
        private void Ring() => Step("Ring");
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("Ring")]
    public void An_exception_in_one_step_is_logged_and_goes_no_further(string step)
    {
        var log = new List<string>();
        var go = new GameObject("faulty");
        // Built by hand rather than by AddComponent<T>, so FailIn and Log are set before the
        // component is attached.
        var thrower = new Thrower { FailIn = step, Log = log };
        go.AddComponent(thrower);
        Add(log, "neighbour");
        Host.FrameTime = 0.02f;

        Host.Step();
        // The second frame shows that a failed step does not switch the component off.
        Host.Step();

        Assert.Contains(Debug.Lines, l => l.Contains($"{step} of Thrower on \"faulty\" failed: InvalidOperationException: boom in {step}"));
        // The neighbour's steps all ran, and the thrower's other steps went on in the next frame.
        Assert.Equal(2, log.Count(l => l == "neighbour frame dt=0.02"));
        Assert.Equal(2, log.Count(l => l == "neighbour late"));
        Assert.Equal(2, log.Count(l => l == "thrower Update"));
        Assert.Equal(2, log.Count(l => l == "thrower LateUpdate"));
        // One start over two frames: a failed Start is not tried again, and a failed Awake does
        // not prevent it.
        Assert.Equal(1, log.Count(l => l == "thrower Start"));
    }
}
