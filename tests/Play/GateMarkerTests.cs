/*
 * Follows the row of gate markers, the noGate flag and the bank labels as gates are passed. A
 * level starts with one marker lit, and each gate passed lights the next until the row is full;
 * noGate rises when the passed gates reach the number of markers. AppController keeps its counter
 * and flag in statics, so they outlive a level and must be reset on entry. The bank tests store a
 * balance first, pass gates worth 150 coins each, and compare the labels with the sum.
 */
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.UI;
using Velmo.Tests.Play.Support;

namespace Velmo.Tests.Play;

public sealed class GateMarkerTests : PlayTest
{
    /// <summary>
    /// Reads activeInHierarchy, so a marker counts as lit only if its whole row is shown too.
    /// </summary>
    private bool[] Markers(int level) => Hud.GateMarkers[level].cylinders.Select(m => m!.activeInHierarchy).ToArray();

    [Fact]
    public void Two_gate_level_shows_one_marker_then_two_then_raises_noGate()
    {
        Enter(career: true, 0);
        Host.Step();
        Assert.Equal(new[] { true, false }, Markers(0));
        Assert.False(AppController.noGate);
        Assert.True(Debug.Contains("index2"));

        Pass(Gate(0));
        Host.Step();
        Assert.Equal(new[] { true, true }, Markers(0));
        Assert.False(AppController.noGate);

        Pass(Gate(1));
        Host.Step();
        Assert.True(AppController.noGate);
        Assert.True(Debug.Contains("AppController.noGateTrue"));
        // The last gate has no further marker to light, so the row stays as it was and only the
        // flag changes.
        Assert.Equal(new[] { true, true }, Markers(0));
    }

    [Fact]
    public void Two_gates_in_one_physics_step_skip_no_marker()
    {
        Enter(career: true, 5);
        Host.Step();
        // The count goes from 0 to 2 between two frames. Three markers must be lit, the starting
        // one and one for each gate; lighting only the marker for the latest count would leave a
        // gap.
        Pass(Gate(0), Gate(1));
        Host.Step();
        Assert.Equal(new[] { true, true, true, false, false, false }, Markers(5));
    }

    [Fact]
    public void More_gates_than_markers_show_nothing_new_and_raise_noGate_at_the_marker_count()
    {
        Enter(career: true, 5);
        var cube = Hud.GateMarkers[5];
        // Shortened before the first frame, so that the markers start with three places against
        // the level's six.
        cube.cylinders = cube.cylinders.Take(3).ToArray();
        Host.Step();
        Pass(Gate(0));
        Pass(Gate(1));
        Host.Step();
        Assert.False(AppController.noGate);
        // The third gate brings the count to three, equal to the markers left, while a fourth must
        // neither light anything nor fail.
        Pass(Gate(2));
        Host.Step();
        Assert.True(AppController.noGate);
        Pass(Gate(3));
        Host.Step();
        Assert.Equal(new[] { true, true, true }, cube.cylinders.Select(m => m!.activeInHierarchy));
    }

    [Fact]
    public void Only_the_shown_levels_markers_start_and_free_mode_shows_no_row()
    {
        // Values as an earlier level would leave them; entering the new one has to clear both.
        AppController.counter = 4;
        AppController.noGate = true;
        Enter(career: false, 3);
        Host.Step();
        Assert.Equal(0, AppController.counter);
        Assert.False(AppController.noGate);
        Assert.False(Shown("HudCanvas/gateMarkers/gateMarkers3"));
        // The marker component sits on a different object from the row: level 3's is active even
        // in free mode, where its row on the canvas stays hidden.
        for (int i = 0; i < 10; i++)
            Assert.Equal(i == 3, Hud.GateMarkers[i].gameObject.activeInHierarchy);
    }

    [Fact]
    public void Career_mode_shows_only_its_levels_row()
    {
        Enter(career: true, 7);
        Host.Step();
        for (int i = 0; i < 10; i++) Assert.Equal(i == 7, Shown("HudCanvas/gateMarkers/gateMarkers" + i));
    }

    [Theory]
    [InlineData(null, "0")]
    [InlineData(1350, "1350")]
    public void Pause_bank_label_shows_the_stored_balance(int? stored, string text)
    {
        if (stored is { } v) Store.SetInt(StoredKeys.Coins, v);
        Enter(career: true, 0);
        Host.Step();
        Host.Click("pause");
        Host.Step();
        Assert.Equal(text, PauseBank);
    }

    [Fact]
    public void Pause_bank_label_includes_the_gates_paid_since_the_last_pause()
    {
        // Stored before Enter, so the level begins with a balance of 200. The first pause shows
        // that, and one gate of 150 makes the second show 350.
        Store.SetInt(StoredKeys.Coins, 200);
        Enter(career: true, 5);
        Host.Step();
        Host.Click("pause");
        Host.Step();
        Assert.Equal("200", PauseBank);
        Host.Click("resume");
        Pass(Gate(0));
        Host.Click("pause");
        Host.Step();
        Assert.Equal("350", PauseBank);
        Assert.Equal(350, StoredCoins);
    }

    [Fact]
    public void Level_complete_bank_reads_the_balance_after_the_last_gate()
    {
        Store.SetInt(StoredKeys.Coins, 200);
        Enter(career: true, 0);
        Host.Step();
        // Opening the pause menu once lets a bank label take the balance of 200, so a label that
        // was never read again would still show it at the end instead of 200 + 2 x 150 = 500.
        Host.Click("pause");
        Host.Click("resume");
        Pass(Gate(0));
        Pass(Gate(1));
        Host.StepSeconds(1.2f);
        Assert.True(Shown("levelComplete"));
        Assert.Equal("500", Hud.Bank.CoinsLabel.text);
    }

    private string PauseBank => Host.Get("HudCanvas/pauseMenu/pausePanel/bankLabel").GetComponent<Text>()!.text;
}
