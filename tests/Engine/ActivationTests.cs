/*
 * Pins down when components wake, start and step as objects are shown, hidden, disabled and
 * destroyed. The tests build objects, advance frames with Host.Step and compare the steps that a
 * Life component wrote into its list. Activity is changed between frames, or from within Awake
 * through ShowOnWake, and a shared Starts list gives the order of starts across objects.
 */
using Velmo.Platform;
using Velmo.Tests.Support;

namespace Velmo.Tests.Engine;

public sealed class ActivationTests : GameTest
{
    private sealed class Life : Component
    {
        public readonly List<string> Steps = new();
        /// <summary>
        /// Shown from inside this component's Awake, to make an object active in the middle of the
        /// wake steps.
        /// </summary>
        public GameObject? ShowOnWake;
        public List<string>? Starts;
        protected override void Awake() { Steps.Add("wake"); ShowOnWake?.SetActive(true); }
        protected override void OnEnable() => Steps.Add("activation");
        protected override void Start() { Steps.Add("start"); Starts?.Add(name); }
        protected override void Update() => Steps.Add("frame");
        protected override void OnDisable() => Steps.Add("deactivation");
    }

    [Theory]
    // grandparent, parent, child -> child active in the hierarchy
    [InlineData(true, true, true, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, false, false)]
    public void An_object_is_active_only_when_it_and_all_its_parents_are(bool grand, bool parent, bool child, bool expected)
    {
        var g = new GameObject("g");
        var p = new GameObject("p", g.transform);
        var c = new GameObject("c", p.transform);
        g.SetActive(grand); p.SetActive(parent); c.SetActive(child);
        Assert.Equal(expected, c.activeInHierarchy);
        // activeSelf keeps the object's own flag whatever its parents are: with (true, false,
        // true) the child reads active itself but not in the hierarchy.
        Assert.Equal(child, c.activeSelf);
    }

    [Fact]
    public void Wake_and_start_run_once_activation_at_each_showing()
    {
        var go = new GameObject("thing");
        var life = go.AddComponent<Life>();
        Host.Step();
        go.SetActive(false);
        Host.Step();
        go.SetActive(true);
        Host.Step();
        go.SetActive(false);
        // Hidden and shown again with no frame between: the pair is still recorded as a
        // deactivation and an activation, not cancelled out.
        go.SetActive(true);
        Host.Step();

        Assert.Equal(new[]
        {
            "wake", "activation", "start", "frame",
            "deactivation",
            "activation", "frame",
            "deactivation", "activation", "frame",
        }, life.Steps);
    }

    [Fact]
    public void An_object_created_hidden_wakes_only_when_shown_through_its_parent()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var life = new GameObject("child", parent.transform).AddComponent<Life>();
        // Three frames pass without even a wake, since the parent is hidden although the child's
        // own flag is on.
        Host.Step(3);
        Assert.Empty(life.Steps);

        parent.SetActive(true);
        Host.Step();
        Assert.Equal(new[] { "wake", "activation", "start", "frame" }, life.Steps);
    }

    [Fact]
    public void An_object_shown_during_a_wake_step_joins_the_same_fixed_point()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var shown = hidden.AddComponent<Life>();
        var shower = new GameObject("shower").AddComponent<Life>();
        // Set after AddComponent and still in time, because Awake runs in the coming step and not
        // at the adding.
        shower.ShowOnWake = hidden;

        Host.Step();

        // The full four steps after one Host.Step: the hidden object was woken and started in the
        // same frame that showed it.
        Assert.Equal(new[] { "wake", "activation", "start", "frame" }, shown.Steps);
        Assert.Equal(new[] { "wake", "activation", "start", "frame" }, shower.Steps);
    }

    [Fact]
    public void A_disabled_component_wakes_but_starts_and_steps_only_once_enabled()
    {
        var life = new GameObject("thing").AddComponent<Life>();
        life.enabled = false;
        Host.Step(2);
        // Disabling the component lets the wake through, unlike hiding its object, which holds
        // back the wake too.
        Assert.Equal(new[] { "wake" }, life.Steps);

        life.enabled = true;
        Host.Step();
        Assert.Equal(new[] { "wake", "activation", "start", "frame" }, life.Steps);
    }

    [Fact]
    public void A_removed_object_reads_as_gone_with_its_children_and_steps_no_more()
    {
        var parent = new GameObject("parent");
        var life = new GameObject("child", parent.transform).AddComponent<Life>();
        Host.Step();
        GameObject.Destroy(parent);
        Host.Step();
        Assert.False(parent.Exists());
        Assert.False(life.gameObject.Exists());
        Assert.False(life.Exists());
        // The child gets its deactivation from the parent's destruction, and no second "frame".
        Assert.Equal(new[] { "wake", "activation", "start", "frame", "deactivation" }, life.Steps);
        Assert.Null(Host.Find("child"));
    }

    [Fact]
    public void Starts_come_in_the_order_things_were_made_and_hidden_ones_never_wait_for_theirs()
    {
        var starts = new List<string>();
        var level = new GameObject("hidden level");
        level.SetActive(false);
        // These 200 components stay hidden throughout; they must neither start nor count as
        // pending below.
        for (int i = 0; i < 200; i++) new GameObject($"prop{i}", level.transform).AddComponent<Life>().Starts = starts;
        GameObject Made(string name, bool shown)
        {
            var go = new GameObject(name);
            // Set before the component is added, so with shown false the component has not been on
            // an active object.
            go.SetActive(shown);
            go.AddComponent<Life>().Starts = starts;
            return go;
        }
        var first = Made("first", shown: false);
        Made("second", shown: true);
        var third = Made("third", shown: false);
        var late = Made("late", shown: true).GetComponent<Life>()!;
        late.enabled = false;
        Host.Step();
        Assert.Equal(new[] { "second" }, starts);

        // Shown the other way round, in one frame; one shown and hidden again before the frame's wake steps.
        third.SetActive(true);
        first.SetActive(true);
        var flicker = Made("flicker", shown: true);
        flicker.SetActive(false);
        late.enabled = true;
        Host.Step();
        // Creation order wins: third was shown before first, yet first starts first. late was held
        // back by its enabled flag until now, and flicker, hidden again before the step, does not
        // start.
        Assert.Equal(new[] { "second", "first", "third", "late" }, starts);
        // Zero although flicker and the 200 props have not started: hidden components do not stay
        // in the waiting count, and flicker must still start once it is shown again.
        Assert.Equal(0, Host.Runtime.PendingStartCount);

        flicker.SetActive(true);
        Host.Step();
        Assert.Equal("flicker", starts[^1]);
        Assert.Equal(0, Host.Runtime.PendingStartCount);
    }
}
