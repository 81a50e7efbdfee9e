/*
 * Checks what the player sees around a level: panels that hide what lies behind them, the order
 * they draw in, a clock that stops with the level, and links that match their tiles. Each test
 * enters the first career level and runs a frame before looking anything up. The clock test goes
 * on to win or lose the level, and the link test reads the opened address from the debug log.
 */
using Velmo.Platform;
using Velmo.Platform.Ads;
using Velmo.Platform.UI;
using Velmo.Tests.Play.Support;

namespace Velmo.Tests.Play;

/// <summary>What a first play of a level showed: panels, clock and links.</summary>
public sealed class FirstPlayTests : PlayTest
{
    [Theory]
    [InlineData("HudCanvas/levelComplete")]
    [InlineData("HudCanvas/levelFailed")]
    [InlineData("HudCanvas/gameoverPanel")]
    [InlineData("HudCanvas/levelClearPanel")]
    [InlineData("HudCanvas/pauseMenu/pausePanel")]
    [InlineData("HudCanvas/CoinsPannel")]
    [InlineData("HudCanvas/Timer")]
    public void Panels_that_carry_text_over_the_game_are_opaque(string panel)
    {
        Enter(career: true, 0);
        Host.Step();
        var go = Host.Get(panel);
        // Most of these panels are still hidden at this point, so the search must include inactive
        // children. Finding text first proves that the panel is one to which the opacity rule
        // applies.
        Assert.NotEmpty(go.GetComponentsInChildren<Text>(includeInactive: true));
        Assert.Equal(1f, go.GetComponent<Image>()!.color.a);
    }

    [Fact]
    public void The_failed_panel_draws_over_the_failure_text()
    {
        Enter(career: true, 0);
        Host.Step();
        var canvas = Host.Get("HudCanvas").transform;
        // Siblings on a canvas draw in child order, the later ones on top, so a higher index means
        // drawn over.
        var order = Enumerable.Range(0, canvas.childCount).Select(i => canvas.GetChild(i).name).ToList();
        Assert.True(order.IndexOf("levelFailed") > order.IndexOf("levelfailedText"));
        Assert.True(order.IndexOf("pauseMenu") > order.IndexOf("levelFailed"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_clock_display_stops_at_either_outcome(bool won)
    {
        AdNetwork.Offline = true;
        Enter(career: true, 0);
        SetLimit(0, 60f);
        Host.Step();
        // With the first frame and the two after the outcome, about 2.55 s of the 60 have gone,
        // leaving 57.45 s, which reads 00 : 57. A clock still running would show about 53 after
        // the four seconds below.
        Host.StepSeconds(2.5f);
        if (won) { Pass(Gate(0)); Pass(Gate(1)); }
        else Fall();
        Host.Step(2);
        string shown = Clock;
        Host.StepSeconds(4f);
        Assert.True(Shown(won ? "levelComplete" : "levelFailed"));
        Assert.Equal(shown, Clock);
        Assert.Equal("00 : 57", shown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_house_tile_opens_the_link_of_the_game_it_shows(int k)
    {
        Enter(career: true, 0);
        Host.Step();
        Host.Click("pause");
        var title = Host.Get("HudCanvas/pauseMenu/pausePanel/ad" + k + "/adTitle").GetComponent<Text>()!.text;
        // Emptied just before the click, so that the single opened link found below can only come
        // from this tile.
        Debug.ClearMemory();
        Host.Click("ad" + k);
        var opened = Assert.Single(Debug.Lines, l => l.StartsWith("Open URL: ", StringComparison.Ordinal));
        // The title is joined and put in lower case to form the expected ending, so a tile with
        // another game's link fails.
        Assert.Contains("com.velmo." + title.Replace(" ", "").ToLowerInvariant(), opened);
    }
}
