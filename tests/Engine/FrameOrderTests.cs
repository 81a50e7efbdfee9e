using Velmo.Platform;
using Velmo.Tests.Support;

namespace Velmo.Tests.Engine;

public sealed class FrameOrderTests : GameTest
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Steps = new();
        protected override void Awake() => Steps.Add("wake");
        protected override void OnEnable() => Steps.Add("activation");
        protected override void Start() { Steps.Add("start"); Invoke(nameof(Later), 0f); }
        protected override void FixedUpdate() => Steps.Add("physics");
        protected override void Update() => Steps.Add("frame");
        protected override void LateUpdate() => Steps.Add("late");
        private void Later() => Steps.Add("delayed");
    }

    [Fact]
    public void One_frame_runs_wake_activation_start_physics_frame_delayed_late_in_that_order()
    {
        var rec = new GameObject("rec").AddComponent<Recorder>();
        Host.FrameTime = 0.02f;
        Host.Step();
        Assert.Equal(new[] { "wake", "activation", "start", "physics", "frame", "delayed", "late" }, rec.Steps);
    }

    [Fact]
    public void Phases_of_a_frame_are_in_the_documented_order()
    {
        Host.Runtime.PhaseTrace = new List<string>();
        Host.Step();
        Assert.Equal(new[] { "fixed point", "physics", "input", "update", "delayed calls", "late update", "draw", "scene load" }, Host.Runtime.PhaseTrace);
    }
}
