/*
 * Plays through the career by clicking named interface objects and stepping the host, checking the
 * visible layers, the static AppController state and the stored values on the way. The clicks
 * depend on their order, since each acts on the screen the one before it opened. Coins and the
 * level are read from a reopened store, which shows that the game saved them itself.
 */
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.Scenes;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Physics;

namespace Velmo.Tests.Frontend;

/// <summary>A player's first session, from launch through a won level 1 back to the level layer.</summary>
public sealed class CareerPathTests : FrontendTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Launch_win_level_1_and_next_returns_to_the_level_layer_with_level_2_open(bool levelPlayFixture)
    {
        // The fixture is a bare road with the real HUD and rules; the other run drives the real city.
        if (levelPlayFixture) Velmo.Tests.Play.Support.PlayFixture.Register();
        Host.Load("0");
        StepUntilSceneChanges(600);
        Assert.Equal(SceneNames.Menu, SceneManager.GetActiveScene().name);
        Host.Step();

        Host.Click("play");
        Host.StepSeconds(0.5f);
        Host.Click("select");
        Host.Click("career");
        Host.Step();
        Assert.True(Shown("locks0"));
        Host.Click("1");
        Assert.True(Shown("loadingObj"));
        StepUntilSceneChanges(600);
        Assert.Equal(SceneNames.GamePlay, SceneManager.GetActiveScene().name);
        // Levels count from zero here: button "1" selects level 0, and button "2" at the end
        // selects 1.
        Assert.Equal(0, AppController.goToLevel);
        Assert.True(AppController.IsCareerMode);

        Host.Step();
        int gates = AppController.GateNumber;
        // With no gates the loop would be skipped and prove nothing.
        Assert.True(gates > 0);
        var player = GameObject.FindWithTag("Player") ?? throw new InvalidOperationException("no player vehicle");
        int coinsBefore = PlayerPrefs.GetInt(StoredKeys.Coins);
        for (int g = 0; g < gates; g++)
        {
            // Drive through the gate: put the vehicle inside it and let the physics report the contact.
            var gate = Host.Get("gate" + g);
            player.transform.position = gate.transform.position;
            player.transform.rotation = gate.transform.rotation;
            // The transform was moved by hand; without this the physics body would stay at its old
            // place and miss the gate.
            player.GetComponent<Rigidbody>()!.SyncFromTransform();
            Host.StepSeconds(0.1f);
            Assert.Equal(g + 1, AppController.counter);
        }
        Assert.Equal(coinsBefore + 150 * gates, ReopenStore().GetInt(StoredKeys.Coins));

        // The completion panel is checked only after a delay, not straight after the last gate.
        Host.StepSeconds(1.2f);
        Assert.True(Shown("levelComplete"));
        Host.Click("next");
        Host.Step();

        Assert.Equal(SceneNames.Menu, SceneManager.GetActiveScene().name);
        Assert.Equal(1, ReopenStore().GetInt(StoredKeys.Level(0)));
        Assert.True(Shown("layers2"));
        Assert.False(Shown("menu"));
        // Winning level 0 lifts the first lock, which covers the second level; the next lock
        // stays.
        Assert.False(Shown("locks0"));
        Assert.True(Shown("locks1"));
        Assert.True(AppController.IsCareerMode);
        Assert.Equal(0, carselection.loadedVehicle);

        Host.Click("2");
        Assert.True(Shown("loadingObj"));
        Assert.Equal(1, AppController.goToLevel);
    }
}
