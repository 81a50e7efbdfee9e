using System.Numerics;
using Velmo.Game.Ads;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;
using Velmo.Tests.Support;

namespace Velmo.Tests.Ads;

/// <summary>The rotation and the coin display, on a canvas of their own, at a frame time of 1/16 s so that two seconds are exactly 32 frames.</summary>
public sealed class InGameAdControllerTests : GameTest
{
    private const float Frame = 1f / 16f;
    private readonly Queue<int> draws = new();
    private int drawsTaken;

    public InGameAdControllerTests() : base(frameTime: Frame)
    {
        // Every draw of the shared generator comes from the test's queue, or 0 when it is empty.
        Velmo.Platform.Random.Override = (min, max) =>
        {
            drawsTaken++;
            int r = draws.Count > 0 ? draws.Dequeue() : 0;
            Assert.InRange(r, min, max - 1);
            return r;
        };
    }

    public override void Dispose()
    {
        Velmo.Platform.Random.Override = null;
        base.Dispose();
    }

    /// <summary>Counts how often its object was deactivated and activated.</summary>
    private sealed class Probe : Component
    {
        public int enables, disables;
        protected override void OnEnable() => enables++;
        protected override void OnDisable() => disables++;
    }

    private InGameAdController Rotation(int count, bool banner, params int[] queued)
    {
        foreach (var d in queued) draws.Enqueue(d);
        var canvas = Ui.Canvas("testCanvas");
        var pictures = Enumerable.Range(0, count).Select(i => TextureFactory.Solid(Color.FromBytes((byte)(40 * i), 90, 160))).ToArray();
        var ads = AdPlacements.AddRotation(canvas.transform, banner, Ui.Center, Vector2.Zero, new Vector2(320, 50), pictures);
        foreach (var ad in List(ads)) ad.AddComponent<Probe>();
        return ads;
    }

    private static GameObject[] List(InGameAdController c) => c.isBannerAd ? c.bannerAd : c.rectangleAd;

    private static int[] Shown(InGameAdController c) =>
        List(c).Select((o, i) => (o, i)).Where(p => p.o.activeInHierarchy).Select(p => p.i).ToArray();

    private static string[] TampLines() => Debug.Lines.Where(l => l.StartsWith("tamp :", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Activation_shows_exactly_the_drawn_picture_and_the_names_follow_the_field()
    {
        var ads = Rotation(5, banner: true, 3);
        Host.Step();
        Assert.Equal(new[] { 3 }, Shown(ads));
        Assert.Equal(1, drawsTaken);
        Assert.Equal(new[] { "bannerAd0", "bannerAd1", "bannerAd2", "bannerAd3", "bannerAd4" }, ads.bannerAd.Select(o => o.name));
        Assert.Empty(ads.rectangleAd);
        // The activation logs nothing: only a switch does.
        Assert.Empty(TampLines());
    }

    [Fact]
    public void Exactly_two_seconds_do_not_switch_the_first_frame_past_them_does_and_the_rest_is_dropped()
    {
        var ads = Rotation(4, banner: true, 0, 2, 1);
        Host.Step(32);
        Assert.Equal(new[] { 0 }, Shown(ads));
        Assert.Equal(1, drawsTaken);

        Host.Step();
        Assert.Equal(new[] { 2 }, Shown(ads));
        Assert.Equal(2, drawsTaken);

        // The interval starts again from zero at the switch, not from the 1/16 s beyond two seconds.
        Host.Step(32);
        Assert.Equal(new[] { 2 }, Shown(ads));
        Host.Step();
        Assert.Equal(new[] { 1 }, Shown(ads));
        Assert.Equal(new[] { "tamp :2", "tamp :1" }, TampLines());
    }

    [Theory]
    // The activation's pick is not remembered, so the first switch may land on it without a second draw.
    [InlineData(new[] { 2, 2 }, 2, 2, "tamp :2")]
    // The first draw equals the last switch's index (still 0): one more draw is taken.
    [InlineData(new[] { 1, 0, 3 }, 3, 3, "tamp :0")]
    // ... and it is used even when it repeats.
    [InlineData(new[] { 1, 0, 0 }, 0, 3, "tamp :0")]
    public void A_switch_draws_once_more_only_when_it_hits_the_last_switch_index_and_logs_the_first_draw(int[] queued, int shown, int drawsUsed, string logged)
    {
        var ads = Rotation(4, banner: true, queued);
        Host.Step(33);
        Assert.Equal(new[] { shown }, Shown(ads));
        Assert.Equal(drawsUsed, drawsTaken);
        Assert.Equal(new[] { logged }, TampLines());
    }

    [Fact]
    public void A_second_switch_compares_with_the_index_of_the_first()
    {
        var ads = Rotation(3, banner: true, 0, 2, 2, 2);
        Host.Step(33);
        Assert.Equal(new[] { 2 }, Shown(ads));
        Host.Step(33);
        // First draw 2 equals the last switch's 2, so the second draw (2 again) is taken and kept.
        Assert.Equal(new[] { 2 }, Shown(ads));
        Assert.Equal(4, drawsTaken);
        Assert.Equal(new[] { "tamp :2", "tamp :2" }, TampLines());
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Only_the_banner_list_logs_tamp(bool banner, int lines)
    {
        var ads = Rotation(3, banner, 0, 1);
        Host.Step(33);
        Assert.Equal(new[] { 1 }, Shown(ads));
        Assert.Equal(lines, TampLines().Length);
    }

    [Fact]
    public void With_one_picture_every_switch_hides_and_shows_it_again()
    {
        var ads = Rotation(1, banner: false);
        Host.Step();
        var probe = ads.rectangleAd[0].GetComponent<Probe>()!;
        int disables = probe.disables, enables = probe.enables;

        for (int round = 1; round <= 2; round++)
        {
            Host.Step(32);
            Assert.Equal(disables + round, probe.disables);
            Assert.True(ads.rectangleAd[0].activeInHierarchy);
            // Its activation step comes at the next frame's fixed point.
            Host.Step();
            Assert.Equal(enables + round, probe.enables);
        }
        Assert.Equal(new[] { 0 }, Shown(ads));
    }

    [Fact]
    public void Nothing_switches_while_the_game_is_paused()
    {
        var ads = Rotation(3, banner: true, 1, 2);
        Host.Step(10);
        Time.timeScale = Time.PausedScale;
        // Ten minutes of real time are a little over half a millisecond of game time.
        Host.Step(16 * 600);
        Assert.Equal(new[] { 1 }, Shown(ads));
        Assert.Equal(1, drawsTaken);

        Time.timeScale = 1f;
        Host.Step(23);
        Assert.Equal(new[] { 2 }, Shown(ads));
    }

    [Fact]
    public void Reactivated_after_one_and_a_half_seconds_it_shows_a_new_picture_at_once_and_switches_half_a_second_later()
    {
        var ads = Rotation(4, banner: true, 0, 3, 1);
        Host.Step(24);
        ads.gameObject.SetActive(false);
        // Hidden, its frame step does not run, so its clock stands still.
        Host.Step(100);
        Assert.Equal(1, drawsTaken);

        ads.gameObject.SetActive(true);
        Host.Step();
        Assert.Equal(new[] { 3 }, Shown(ads));
        Assert.Equal(2, drawsTaken);
        Assert.Empty(TampLines());

        // 1.5 s before the pause, plus 8 frames, make exactly 2.0 s: no switch yet.
        Host.Step(7);
        Assert.Equal(new[] { 3 }, Shown(ads));
        Host.Step();
        Assert.Equal(new[] { 1 }, Shown(ads));
        Assert.Equal(new[] { "tamp :1" }, TampLines());
    }

    [Theory]
    [InlineData(null, "0")]
    [InlineData(0, "0")]
    [InlineData(450, "450")]
    [InlineData(2_000_000_000, "2000000000")]
    public void The_coin_display_shows_the_stored_total_once_at_start(int? stored, string shown)
    {
        if (stored is { } coins) Store.SetInt(StoredKeys.Coins, coins);
        var canvas = Ui.Canvas("testCanvas");
        var display = AdPlacements.AddCoinDisplay(canvas.transform, Ui.TopRight, new Vector2(-20, 20), new Vector2(220, 64));
        Host.Step();
        Assert.Equal(shown, display.CoinsLabel!.text);

        Store.SetInt(StoredKeys.Coins, 999);
        Host.Step(40);
        Assert.Equal(shown, display.CoinsLabel.text);
    }

    [Fact]
    public void The_coin_display_runs_no_rotation_even_with_pictures_in_its_lists()
    {
        var ads = Rotation(3, banner: true);
        ads.isCoinController = true;
        foreach (var o in ads.bannerAd) o.SetActive(true);
        ads.CoinsLabel = Ui.Label(ads.transform, "CoinsLabel", "", Ui.Center, Vector2.Zero, new Vector2(100, 40));
        Store.SetInt(StoredKeys.Coins, 75);
        Host.Step(70);
        Assert.Equal(0, drawsTaken);
        // Every picture is still shown: the coin display touches none of them.
        Assert.Equal(new[] { 0, 1, 2 }, Shown(ads));
        Assert.Equal("75", ads.CoinsLabel.text);
    }

    [Fact]
    public void An_empty_list_is_refused_when_the_scene_is_built_and_does_nothing_if_set_later()
    {
        var canvas = Ui.Canvas("testCanvas");
        Assert.Throws<ArgumentException>(() => AdPlacements.AddRotation(canvas.transform, true, Ui.Center, Vector2.Zero, new Vector2(320, 50), Array.Empty<Texture2D>()));

        var ads = Rotation(2, banner: false);
        ads.rectangleAd = Array.Empty<GameObject>();
        Host.Step(70);
        Assert.Equal(0, drawsTaken);
        Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }
}
