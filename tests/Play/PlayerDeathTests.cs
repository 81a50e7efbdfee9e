/*
 * Tests PlayerDeath on a trigger zone built by hand in the test level. Contact with an object
 * tagged Finish leads to the game over panel after a delay, and the player's time inside the zone
 * adds up to the level clear panel. Contacts are injected through Contacts and take effect only
 * once StepUntilContactsDelivered has run, so each test injects, delivers, then checks.
 */
using Velmo.Game.Play;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Tests.Play.Support;

namespace Velmo.Tests.Play;

public sealed class PlayerDeathTests : PlayTest
{
    private PlayerDeath zone = null!;
    private GameObject barrier = null!;

    /// <summary>
    /// Sets both fields, so a test must call this before it touches them. Zone and barrier stand
    /// 120 units apart and do not overlap, which leaves the injected contacts as the ones under
    /// test.
    /// </summary>
    private void EnterWithZone()
    {
        Enter(career: true, 0);
        var z = new GameObject("parkingBay");
        z.transform.position = new System.Numerics.Vector3(60, 1, 60);
        z.AddComponent<BoxCollider>().isTrigger = true;
        zone = z.AddComponent<PlayerDeath>();
        barrier = new GameObject("barrier") { tag = "Finish" };
        barrier.transform.position = new System.Numerics.Vector3(-60, 1, 60);
        barrier.AddComponent<BoxCollider>();
        Host.Step();
    }

    [Fact]
    public void Its_activation_hides_both_tagged_panels()
    {
        // A first visit without the zone proves that both panels start visible, so it is the
        // zone's activation that hides them.
        Enter(career: true, 0);
        Assert.True(Shown("gameoverPanel"));
        Assert.True(Shown("levelClearPanel"));
        EnterWithZone();
        Assert.False(Shown("gameoverPanel"));
        Assert.False(Shown("levelClearPanel"));
    }

    [Fact]
    public void Game_over_panel_comes_11_s_after_the_first_finish_contact_and_later_contacts_change_nothing()
    {
        EnterWithZone();
        Contacts.Collide(zone.gameObject, barrier);
        StepUntilContactsDelivered();
        Assert.True(zone.istru);

        // The panel must appear between 1.0 and 1.15 s after the contact is delivered.
        Host.StepSeconds(1.0f);
        Assert.False(Shown("gameoverPanel"));
        Host.StepSeconds(0.15f);
        Assert.True(Shown("gameoverPanel"));
        Assert.True(zone.time >= 4f);

        // Hidden by hand, the panel is back once the second contact is delivered, with no new wait
        // of a second.
        Host.Get("gameoverPanel").SetActive(false);
        Contacts.Collide(zone.gameObject, barrier);
        StepUntilContactsDelivered();
        Assert.True(Shown("gameoverPanel"));
    }

    [Fact]
    public void Contact_with_an_untagged_object_is_not_a_finish()
    {
        EnterWithZone();
        barrier.tag = "Untagged";
        Contacts.Collide(zone.gameObject, barrier);
        StepUntilContactsDelivered();
        Host.StepSeconds(2f);
        Assert.False(zone.istru);
        Assert.False(Shown("gameoverPanel"));
    }

    [Fact]
    public void Level_clear_panel_comes_after_more_than_5_s_inside_even_over_several_visits()
    {
        EnterWithZone();
        StayFor(150);
        // 150 steps count as 3 s, so a step is worth 0.02 s. 250 steps make 5.0 s, which is not
        // enough yet, and step 251 passes the limit.
        Assert.Equal(3f, zone.timeer, 3);
        Assert.False(Shown("levelClearPanel"));
        StayFor(100);
        Assert.False(Shown("levelClearPanel"));
        StayFor(1);
        Assert.True(Shown("levelClearPanel"));
    }

    [Fact]
    public void Only_the_player_counts_inside_the_zone()
    {
        EnterWithZone();
        var walker = new GameObject("walker") { tag = "civilian" };
        walker.transform.position = new System.Numerics.Vector3(-60, 1, -60);
        walker.AddComponent<BoxCollider>();
        Host.Step();
        // 300 steps would be 6 s for the player, enough to clear the level.
        for (int i = 0; i < 300; i++) { Contacts.Stay(walker, zone.gameObject); StepUntilContactsDelivered(); }
        Assert.Equal(0f, zone.timeer);
    }

    [Fact]
    public void Panels_found_before_are_kept_when_the_zone_is_shown_again()
    {
        EnterWithZone();
        // Both panels are already hidden when the zone is activated again, yet 260 steps (5.2 s)
        // must still bring one up.
        zone.gameObject.SetActive(false);
        zone.gameObject.SetActive(true);
        Host.Step();
        StayFor(260);
        Assert.True(Shown("levelClearPanel"));
    }

    private void StayFor(int physicsSteps)
    {
        for (int i = 0; i < physicsSteps; i++)
        {
            Contacts.Stay(Player, zone.gameObject);
            StepUntilContactsDelivered();
        }
    }
}
