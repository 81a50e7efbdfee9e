/*
 * Checks the Android calls that GameGUI makes through the recording bridge, at its start and on
 * the more-apps and share buttons, and what is left working when one fails. Expected transcripts
 * are built from the deployment settings by StartCalls and PlacementCalls, then compared entry by
 * entry, so both order and arguments count. The first plug-in's object lives on after the start,
 * while the second is created, used and released for each placement. A failed start leaves the HUD
 * blank; a failed click costs only that click.
 */
using Velmo.Game.Ads;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Android;
using Velmo.Platform.Settings;
using Velmo.Tests.Support;

namespace Velmo.Tests.Ads;

public sealed class GameGUIPluginTests : GameGuiTest
{
    /// <summary>
    /// Both rectangles are those of the 1280 by 720 layout, the fixture's default size; another
    /// size would make the taps miss.
    /// </summary>
    private static readonly Rect MoreApps = new(0, 0, 160, 160);
    private static readonly Rect Share = new(330, 475, 182, 106);

    /// <summary>
    /// Read from the settings on each access, so the expected names follow whatever a test has
    /// applied.
    /// </summary>
    private static string First => DeploymentSettings.Get(DeploymentDefaults.FirstPluginClass);
    private static string Second => DeploymentSettings.Get(DeploymentDefaults.SecondPluginClass);
    private const string Activity = AndroidBridge.PlayerClass + ".currentActivity";

    /// <summary>
    /// Seven entries in all: three for the first plug-in, then the four of a placement load.
    /// </summary>
    private static string[] StartCalls() => new[]
    {
        $"static {First}.instance()",
        $"call {First}.initializeAdMob({DeploymentSettings.Get(DeploymentDefaults.FirstPluginInitId)})",
        $"call {First}.showAdMob()",
    }.Concat(PlacementCalls(DeploymentSettings.Get(DeploymentDefaults.SecondPluginStartPlacementId))).ToArray();

    /// <summary>
    /// The activity is fetched first because the constructor takes it, and the release comes last,
    /// once the load has been asked for.
    /// </summary>
    private static string[] PlacementCalls(string placementId) => new[]
    {
        $"field {Activity}",
        $"new {Second}({Activity})",
        $"call {Second}.loadAd({placementId})",
        $"release {Second}",
    };

    [Fact]
    public void Start_initialises_and_shows_the_first_plug_in_and_loads_the_start_placement_with_the_deployment_ids()
    {
        // Applied before the start, which reads the ids; values unlike the defaults prove that
        // they come from the settings.
        DeploymentSettings.Apply("""{ "plugins.first.initId": "init-77", "plugins.second.startPlacementId": "start-9" }""", "test");
        StartGui();
        Assert.Equal(new[]
        {
            $"static {First}.instance()",
            $"call {First}.initializeAdMob(init-77)",
            $"call {First}.showAdMob()",
            $"field {Activity}",
            $"new {Second}({Activity})",
            $"call {Second}.loadAd(start-9)",
            $"release {Second}",
        }, Bridge.Transcript);
        // The first plug-in's object is kept for the share button; the wrapper is gone.
        Assert.DoesNotContain(Bridge.Live, o => o.ClassName == Second);
        Assert.Contains(Bridge.Live, o => o.ClassName == First);
        Assert.Equal(5, Drawn.Count);
    }

    /// <summary>
    /// The second GameGUI starts in a fresh scene and asks for the instance again, so nothing is
    /// carried over from the first: 14 entries in all.
    /// </summary>
    [Fact]
    public void Every_start_of_a_GameGUI_repeats_the_calls()
    {
        StartGui();
        Host.Load(TestScenes.Empty);
        StartGui();
        Assert.Equal(StartCalls().Concat(StartCalls()), Bridge.Transcript);
    }

    [Fact]
    public void More_apps_loads_its_placement_and_share_hands_over_the_time_text()
    {
        Store.SetInt(StoredKeys.BestTimeLap, 75);
        StartGui();
        // Drops the start's seven calls, so that each transcript below holds one tap only.
        Bridge.Clear();

        TapCentre(MoreApps);
        Assert.Equal(PlacementCalls(DeploymentSettings.Get(DeploymentDefaults.SecondPluginMoreAppsPlacementId)), Bridge.Transcript);
        Bridge.Clear();

        TapCentre(Share);
        // A single entry: share uses the object kept from the start and asks for no new instance.
        // 75 s reads as 01:15:00.
        Assert.Equal(new[] { $"call {First}.ShareOnClick(01:15:00)" }, Bridge.Transcript);
    }

    /// <summary>After a failed start: the warning names the call, nothing is drawn or stored, and the frame and physics steps still run.</summary>
    private void AssertStartStoppedThere(GameGUI gui, string failedCall, bool warned = true)
    {
        // A plug-in that fails is a fault worth a warning; the desktop's missing bridge is how it runs.
        Assert.Contains(Debug.Lines, l => l.StartsWith(warned ? "warning: GameGUI" : "GameGUI", StringComparison.Ordinal) && l.Contains($"Android call {failedCall} failed"));
        // With warned false, the line must be plain information, so no warning of any kind may
        // appear.
        if (!warned) Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal));
        Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Empty(Drawn);
        Assert.Equal(0, GameGUI.BestTime);
        Assert.False(Store.HasKey(StoredKeys.GameFirstInstallation));

        // The key still turns quitStauts on, although the dialog it stands for is not drawn.
        BackKey();
        Assert.True(gui.quitStauts);
        // With no pedal held, a physics step sets Vertical to 0, so its change from 3 shows that
        // those steps still run.
        GameGUI.Vertical = 3;
        Host.Step(3);
        Assert.Equal(0.0, GameGUI.Vertical);
        Assert.Empty(Drawn);
    }

    [Fact]
    public void Without_a_bridge_the_start_stops_at_the_first_call_and_the_HUD_draws_nothing()
    {
        // A stored time makes the later check for a BestTime of 0 meaningful: the start stopped
        // before reading it.
        Store.SetInt(StoredKeys.BestTimeLap, 75);
        var gui = StartGui(bridge: false);
        AssertStartStoppedThere(gui, $"{First}.instance", warned: false);
        Assert.Contains(Debug.Lines, l => l.Contains("there is no Android bridge on the desktop"));
    }

    /// <summary>
    /// The count includes the failed call itself. A failed constructor is the fifth entry and
    /// leaves no object to release; a failed loadAd is the sixth and is still followed by the
    /// release, hence 7.
    /// </summary>
    [Theory]
    [InlineData("instance", 1)]
    [InlineData("initializeAdMob", 2)]
    [InlineData("showAdMob", 3)]
    [InlineData("currentActivity", 4)]
    [InlineData(AndroidBridge.Constructor, 5)]
    // The wrapper is released although its load failed.
    [InlineData("loadAd", 7)]
    public void A_failed_start_call_ends_the_start_there(string member, int callsMade)
    {
        Store.SetInt(StoredKeys.BestTimeLap, 75);
        Bridge.FailOn(member);
        var gui = StartGui();

        Assert.Equal(StartCalls().Take(callsMade), Bridge.Transcript);
        // Exactly one failure: nothing is retried.
        var failed = Assert.Single(Bridge.Calls, c => c.Failed);
        Assert.Equal(member, failed.Member);
        Assert.DoesNotContain(Bridge.Live, o => o.ClassName == Second);
        AssertStartStoppedThere(gui, $"{failed.ClassName}.{member}");
    }

    [Theory]
    [InlineData("more", "currentActivity")]
    [InlineData("more", AndroidBridge.Constructor)]
    [InlineData("more", "loadAd")]
    [InlineData("share", "ShareOnClick")]
    public void A_failed_click_call_ends_that_pass_only(string button, string member)
    {
        var gui = StartGui();
        // Set after the start, so that the start succeeds and only the click meets the failure.
        Bridge.FailOn(member);
        TapCentre(button == "more" ? MoreApps : Share);

        var failed = Assert.Single(Bridge.Calls, c => c.Failed);
        Assert.Contains(Debug.Lines, l => l.StartsWith("warning: GameGUI", StringComparison.Ordinal) && l.Contains($"Android call {failed.ClassName}.{member} failed"));
        // The failure stayed inside the component: the engine saw no failed GUI pass.
        Assert.DoesNotContain(Debug.Lines, l => l.Contains("OnGUI of GameGUI"));
        Assert.DoesNotContain(Bridge.Live, o => o.ClassName == Second);
        // The repaint pass of the same frame drew the whole menu, and the next click goes through.
        Assert.Equal(5, Drawn.Count);
        Assert.Same(gui.titleTexture, Drawn[1].Texture);
        // In the share row the next tap repeats the very call that failed, so one failure must not
        // disable the button. No time is stored here, hence 00:00:00.
        Bridge.Clear();
        TapCentre(Share);
        Assert.Equal(new[] { $"call {First}.ShareOnClick(00:00:00)" }, Bridge.Transcript);
    }
}
