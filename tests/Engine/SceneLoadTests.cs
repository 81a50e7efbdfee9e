/*
 * Checks when a scene change takes effect, using a component that records its lifecycle calls in a
 * shared static list. The constructor clears that list, registers the test scenes and loads the
 * empty one, so a test starts from a known scene. SceneManager.LoadScene leaves a request that
 * Host.Step carries out at the end of the frame, while Host.Load replaces the scene directly.
 */
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Tests.Support;

namespace Velmo.Tests.Engine;

public sealed class SceneLoadTests : GameTest
{
    /// <summary>
    /// Static, so the record outlives the watchers that a load destroys.
    /// </summary>
    private static readonly List<string> Heard = new();

    private sealed class Watcher : Component
    {
        public string Id = "";
        public string? LoadInFrame;
        protected override void Awake() => Heard.Add(Id + " wake");
        protected override void Start() => Heard.Add(Id + " start");
        protected override void Update()
        {
            Heard.Add(Id + " frame");
            // The request does not cut the frame short: "old late" is still heard before "old
            // destroyed".
            if (LoadInFrame != null) SceneManager.LoadScene(LoadInFrame);
        }
        protected override void LateUpdate() => Heard.Add(Id + " late");
        protected override void OnDestroy() => Heard.Add(Id + " destroyed");
    }

    public SceneLoadTests()
    {
        Heard.Clear();
        TestScenes.Register();
        Host.Load(TestScenes.Empty);
    }

    [Fact]
    public void A_load_requested_in_a_frame_step_happens_at_the_end_of_that_frame_and_the_new_scene_wakes_before_the_next()
    {
        var old = new GameObject("old").AddComponent<Watcher>();
        // Setting the id after AddComponent is early enough, because Awake has not run yet: the
        // record says "old wake".
        old.Id = "old";
        old.LoadInFrame = TestScenes.Other;
        TestScenes.BuildOther = () => new GameObject("new").AddComponent<Watcher>().Id = "new";
        AppController.goToLevel = 7;

        Host.Step();

        Assert.Equal(new[] { "old wake", "old start", "old frame", "old late", "old destroyed", "new wake" }, Heard);
        Assert.True(old.IsDestroyed);
        Assert.True(old.gameObject.IsDestroyed);
        Assert.Null(Host.Find("old"));
        Assert.NotNull(GameObject.Find("otherMarker"));
        Assert.Equal(new Scene(TestScenes.OtherIndex, TestScenes.Other), SceneManager.GetActiveScene());
        Assert.Equal(7, AppController.goToLevel);

        // Waking belonged to the frame of the load; Start waits for the next one.
        Heard.Clear();
        Host.Step();
        Assert.Equal(new[] { "new start", "new frame", "new late" }, Heard);
    }

    [Theory]
    [InlineData("nowhere")]
    [InlineData("99")]
    public void A_bad_scene_fails_at_the_caller_and_nothing_is_requested(string scene)
    {
        var e = Assert.ThrowsAny<ArgumentException>(() =>
        {
            // "99" parses and takes the index overload, "nowhere" takes the name overload.
            if (int.TryParse(scene, out var index)) SceneManager.LoadScene(index);
            else SceneManager.LoadScene(scene);
        });
        Assert.Contains(scene, e.Message);
        // A request left behind would remove this object at the end of the step.
        new GameObject("stays");
        Host.Step();
        Assert.NotNull(GameObject.Find("stays"));
        Assert.Equal(TestScenes.Empty, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_last_request_of_a_frame_wins()
    {
        SceneManager.LoadScene(TestScenes.OtherIndex);
        SceneManager.LoadScene(TestScenes.Empty);
        // The final scene has the same name as the first, so only the loss of this object proves
        // that a load happened.
        new GameObject("before");
        Host.Step();
        Assert.Equal(TestScenes.Empty, SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("before"));
    }

    [Fact]
    public void A_direct_load_drops_a_request_left_by_the_scene_it_replaces()
    {
        SceneManager.LoadScene(TestScenes.Empty);
        Host.Load(TestScenes.Other);
        // Gives a leftover request two frame ends at which it could wrongly run.
        Host.Step(2);
        Assert.Equal(TestScenes.Other, SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("otherMarker"));
    }

    [Fact]
    public void The_game_scenes_load_by_build_index_and_by_name()
    {
        Host.Load("0");
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Host.Load("velmoGamePlay");
        Assert.Equal(new Scene(2, "velmoGamePlay"), SceneManager.GetActiveScene());
        Host.Step();
        Host.Load("1");
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }
}
