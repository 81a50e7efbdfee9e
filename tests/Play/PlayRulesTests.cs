/*
 * Checks the rules of play: what a gate pays, when the result panels come, and which result holds
 * when a level could be both won and lost. Gate contacts and falls are produced by helpers such as
 * Pass and Fall, so no driving is needed and the order of events is exact. Coins are followed in
 * two places, the level's label and the saved balance, and timings are checked by stepping the
 * host just short of a moment and then past it.
 */
using Velmo.Game.Play.Course;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Ads;
using Velmo.Platform.Physics;
using Velmo.Tests.Play.Support;

namespace Velmo.Tests.Play;

public sealed class PlayRulesTests : PlayTest
{
    [Fact]
    public void Each_career_gate_pays_150_into_the_label_and_the_saved_balance()
    {
        // An earlier balance tells the two sums apart: the label counts this level from 0, the
        // store goes on from 1000, so one gate gives 150 and 1150.
        Store.SetInt(StoredKeys.Coins, 1000);
        Enter(career: true, 5);
        Host.Step();
        Assert.Equal("0", CoinLabel);

        Pass(Gate(0));
        Assert.Equal("150", CoinLabel);
        Assert.Equal(1150, StoredCoins);
        // Reopening the store shows that a gate's coins are saved as it is passed, not when the
        // level ends.
        Assert.Equal(1150, ReopenStore().GetInt(StoredKeys.Coins));
        Assert.Equal(1, AppController.counter);
        Assert.True(Debug.Contains("AppController.counter1"));

        Pass(Gate(1));
        Assert.Equal("300", CoinLabel);
        Assert.Equal(1300, ReopenStore().GetInt(StoredKeys.Coins));
    }

    [Theory]
    [InlineData(0, 300)]
    [InlineData(5, 900)]
    public void The_last_gate_completes_the_level_with_its_coins(int level, int earned)
    {
        Enter(career: true, level);
        Host.Step();
        // Gates times 150 gives the expected sum: 2 gates make 300 for index 0, 6 make 900 for
        // index 5.
        int n = CourseTable.Row(level).GateNumber;
        for (int g = 0; g < n - 1; g++) Pass(Gate(g));
        // With one gate still missing, nothing of the completion may have begun.
        Assert.False(Shown("successSound"));

        Pass(Gate(n - 1));

        Assert.Equal(earned.ToString(), CoinLabel);
        Assert.Equal(earned, StoredCoins);
        Assert.True(Shown("successSound"));
        Assert.False(AppController.gameEnd);
        Host.StepSeconds(1f);
        Assert.True(Shown("levelComplete"));
    }

    [Fact]
    public void Completion_runs_sound_at_0_ad_at_075_and_panel_at_095()
    {
        // Offline, the request made at 0.75 s can be counted through WinnerCallsOffline.
        AdNetwork.Offline = true;
        Enter(career: true, 0);
        Host.Step();
        Pass(Gate(0));
        Pass(Gate(1));

        // Time 0: the frame step after the last gate's contact.
        Assert.True(Shown("successSound"));
        Assert.True(Shown("HudCanvas/Timer/finished"));
        Assert.False(Shown("levelComplete"));
        Assert.Equal(0, WinnerCallsOffline());

        // At 60 frames a second, 0.75 s is frame 45 and 0.95 s frame 57.
        Host.Step(44);
        Assert.Equal(0, WinnerCallsOffline());
        // Frame 44 must not have asked for the ad and frame 45 must have, which pins the moment to
        // a single frame.
        Host.Step(1);
        Assert.Equal(1, WinnerCallsOffline());
        Assert.False(Shown("levelComplete"));

        // 45 and 11 make frame 56, one before the panel; the step after the check is frame 57.
        Host.Step(11);
        Assert.False(Shown("levelComplete"));
        Host.Step(1);
        Assert.True(Shown("levelComplete"));
        Assert.False(Shown("successSound"));
        Assert.Equal(1, WinnerCallsOffline());
    }

    [Fact]
    public void The_panel_comes_at_095_even_when_no_ad_component_ever_started()
    {
        Enter(career: true, 0);
        // Destroyed before the first step, so the ad component never starts and AdsScript.instance
        // stays null. The completion has to pass its ad moment without it and still reach the
        // panel.
        GameObject.Destroy(Host.Get("AdsScript"));
        Host.Step();
        Pass(Gate(0));
        Pass(Gate(1));
        Host.StepSeconds(1f);
        Assert.True(Shown("levelComplete"));
        Assert.Null(Velmo.Game.Ads.AdsScript.instance);
    }

    [Fact]
    public void Two_gates_in_one_physics_step_both_count_and_pay()
    {
        Enter(career: true, 5);
        Host.Step();
        // The step count proves that both contacts came in one physics step; spread over two, they
        // would not test this case.
        int before = Contacts.Steps;
        Pass(Gate(0), Gate(1));
        Assert.Equal(before + 1, Contacts.Steps);
        Assert.Equal("300", CoinLabel);
        Assert.Equal(300, StoredCoins);
        Assert.Equal(2, AppController.counter);
    }

    [Fact]
    public void A_gate_cannot_be_passed_twice()
    {
        Enter(career: true, 5);
        Host.Step();
        Pass(Gate(0));
        // A pass takes away the gate's tag and its collider and shows its effect, so the second
        // pass below finds nothing that pays.
        Assert.Equal("Untagged", Gate(0).tag);
        Assert.False(Gate(0).GetComponent<BoxCollider>()!.enabled);
        Assert.True(Gate(0).transform.GetChild(0).gameObject.activeSelf);

        Pass(Gate(0));
        Assert.Equal(150, StoredCoins);
        Assert.Equal(1, AppController.counter);
    }

    [Fact]
    public void Career_gate_is_removed_09_s_after_its_pass()
    {
        Enter(career: true, 5);
        Host.Step();
        var g = Gate(0);
        Pass(g);
        // 0.85 s is just before the removal and the next 0.1 s carries the time to 0.95 s, just
        // after it.
        Host.StepSeconds(0.85f);
        Assert.False(g.IsDestroyed);
        Host.StepSeconds(0.1f);
        Assert.True(g.IsDestroyed);
    }

    [Fact]
    public void Two_gates_passed_within_09_s_are_each_removed_by_their_own_delayed_call()
    {
        Enter(career: true, 5);
        Host.Step();
        var first = Gate(0);
        var second = Gate(1);
        Pass(first);
        Host.StepSeconds(0.3f);
        Pass(second);

        // The first gate is due at 0.9 s and the second, passed at 0.3 s, at 1.2 s. At 1.0 s only
        // the first is gone, and at 1.3 s both are. One shared timer or one remembered gate would
        // get this wrong.
        Host.StepSeconds(0.7f);
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        Host.StepSeconds(0.3f);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void Free_mode_pays_75_per_tagged_object_hides_each_effect_and_never_completes()
    {
        Enter(career: false, 3);
        // Free mode hides the course's own gates, so the test adds two payable objects of its own.
        var extra = new[] { ExtraGate("bonus0"), ExtraGate("bonus1") };
        Host.Step();
        Pass(extra[0]);
        Host.StepSeconds(0.3f);
        Pass(extra[1]);

        Assert.Equal("150", CoinLabel);
        Assert.Equal(150, StoredCoins);
        // The gate counter and the cylinder flag belong to career progress and stay untouched by
        // free mode passes.
        Assert.Equal(0, AppController.counter);
        Assert.False(AppController.iscylender);
        Assert.All(extra, e => Assert.True(e.transform.GetChild(0).gameObject.activeSelf));

        // Now 1.5 s after the first pass and 1.2 s after the second. Each object's own effect must
        // be hidden again, while the objects stay in the scene.
        Host.StepSeconds(1.2f);
        Assert.All(extra, e => Assert.False(e.transform.GetChild(0).gameObject.activeSelf));
        Assert.All(extra, e => Assert.False(e.IsDestroyed));
        Assert.False(AppController.gameEnd);
        Assert.False(Shown("successSound"));
    }

    [Fact]
    public void A_fall_fails_the_level_at_once_and_only_once()
    {
        AdNetwork.Offline = true;
        Enter(career: true, 5);
        Host.Step();
        Fall();
        Host.Step();
        Assert.True(Shown("levelfailedText"));
        Assert.True(Shown("failureSound"));
        Assert.False(Shown("levelFailed"));

        // Still falling for a long while: one failure sequence, one panel, one ad request.
        Host.StepSeconds(2.1f);
        Assert.True(Shown("levelFailed"));
        Assert.False(Shown("failureSound"));
        Host.StepSeconds(4f);
        // The player is still below the limit after more than 6 s, so a check that failed the
        // level anew in each frame would show up as further requests.
        Assert.Equal(1, WinnerCallsOffline());
    }

    [Fact]
    public void A_fall_after_completion_does_not_fail()
    {
        Enter(career: true, 0);
        Host.Step();
        Pass(Gate(0));
        Pass(Gate(1));
        // The fall comes right after the winning pass, before the completion panel has shown, and
        // must not replace the win.
        Fall();
        Host.StepSeconds(3f);
        Assert.False(Shown("levelfailedText"));
        Assert.False(Shown("levelFailed"));
        Assert.True(Shown("levelComplete"));
    }

    [Fact]
    public void A_won_level_cannot_fail_later_and_its_clock_stops()
    {
        Enter(career: true, 0);
        // Set before the first step, so the clock starts from 6 s.
        SetLimit(0, 6f);
        Host.Step();
        Host.StepSeconds(1.5f);
        Pass(Gate(0));
        Pass(Gate(1));
        string atWin = Clock;
        // 1.5 s of the 6 s are used, and the 4.5 s left show as whole seconds, rounded down.
        Assert.Equal("00 : 04", atWin);

        // Far longer than the time that was left, so a clock still running would have ended the
        // level by now.
        Host.StepSeconds(15f);
        Assert.Equal(atWin, Clock);
        Assert.False(Shown("levelfailedText"));
        Assert.False(Shown("levelFailed"));
        Assert.True(Shown("levelComplete"));
    }

    [Fact]
    public void A_failed_level_cannot_be_won_its_gates_pay_nothing()
    {
        Enter(career: true, 0);
        SetLimit(0, 1f);
        Host.Step();
        Host.StepSeconds(5.1f);
        Assert.True(Shown("levelfailedText"));

        // The gates are still there after the failure, but passing them must neither pay, count
        // nor start a completion.
        Pass(Gate(0));
        Pass(Gate(1));
        Host.StepSeconds(2.5f);

        Assert.Equal(0, StoredCoins);
        Assert.Equal("0", CoinLabel);
        Assert.Equal(0, AppController.counter);
        Assert.False(AppController.gameEnd);
        Assert.False(Shown("successSound"));
        Assert.False(Shown("levelComplete"));
        Assert.True(Shown("levelFailed"));
    }

    [Fact]
    public void A_fall_in_the_frame_of_the_last_gate_leaves_the_win_that_came_first()
    {
        Enter(career: true, 0);
        Host.Step();
        Pass(Gate(0));
        // The last gate's contact and the drop below -20 reach the same frame; the contact comes first.
        Contacts.Enter(Player, Gate(1));
        Fall();
        // The contact was only handed in above, not yet delivered, so the fall is already in place
        // when this runs the frame that handles both.
        StepUntilContactsDelivered();
        Host.StepSeconds(3f);
        Assert.False(Shown("levelfailedText"));
        Assert.True(Shown("levelComplete"));
        // 300 shows that the last gate was paid in full although the player fell in that frame.
        Assert.Equal(300, StoredCoins);
    }

    [Fact]
    public void A_fall_before_the_last_gate_fails_and_the_gate_then_pays_nothing()
    {
        Enter(career: true, 0);
        Host.Step();
        Pass(Gate(0));
        Fall();
        // This step lets the level notice the fall before the gate's contact arrives, the reverse
        // of the order in the test above.
        Host.Step();
        Pass(Gate(1));
        Host.StepSeconds(3f);
        Assert.Equal(150, StoredCoins);
        Assert.False(Shown("levelComplete"));
        Assert.True(Shown("levelFailed"));
    }

    [Fact]
    public void Coins_earned_before_a_failure_stay_stored()
    {
        Enter(career: true, 5);
        Host.Step();
        Pass(Gate(0));
        Fall();
        Host.StepSeconds(2.5f);
        Assert.Equal(150, ReopenStore().GetInt(StoredKeys.Coins));
        // A failed level keeps its coins but leaves no win behind, so no key of the G_level kind
        // may exist.
        Assert.DoesNotContain(Store.Values.Keys, k => k.StartsWith("G_level"));
    }

    private GameObject ExtraGate(string name)
    {
        // Builds what a pass needs: the "Enemy" tag, a trigger collider, and a hidden effect as
        // the first child, which the tests read with GetChild(0). An object added before the
        // effect would shift that index.
        var g = new GameObject(name) { tag = "Enemy" };
        g.AddComponent<BoxCollider>().isTrigger = true;
        new GameObject(name + "Effect", g.transform).SetActive(false);
        return g;
    }
}
