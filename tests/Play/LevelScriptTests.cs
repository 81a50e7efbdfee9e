/*
 * Plays one career level from a text script that ScriptRunner carries out line by line: it sets
 * static state, loads the scene, clicks, places the player on gates and checks texts, objects, the
 * store and the log. The test itself only looks at the runner's exit code and at the scene the
 * script ends in.
 */
using Velmo.Platform;
using Velmo.Platform.Scripting;
using Velmo.Tests.Play.Support;

namespace Velmo.Tests.Play;

/// <summary>A level played by a script, the way a tester would write it for either host.</summary>
public sealed class LevelScriptTests : PlayTest
{
    [Fact]
    public void A_scripted_career_level_is_won_paused_and_left_by_next()
    {
        var errors = new StringWriter();
        // Level index 0 has two gates, so placing the player on gate1 wins it; the second after
        // that outlasts the 0.95 s before the panel shows.
        var script = """
            set AppController.IsCareerMode true
            set AppController.goToLevel 0
            set carselection.loadedVehicle 0
            load velmoGamePlay
            frames 1
            expect text HudCanvas/CoinsPannel/Coins "0"
            expect active levelComplete false
            click "pause"
            expect active pauseMenu true
            click "resume"
            expect active pauseMenu false
            place tag:Player gate0
            frames 3
            expect text HudCanvas/CoinsPannel/Coins "150"
            expect store Coins 150
            expect log "AppController.counter1"
            place tag:Player gate1
            seconds 1
            expect active levelComplete true
            expect active HudCanvas/Timer/finished true
            click "next"
            expect store G_level0 1
            expect value AppController.IsLevelSelection true
            """;
        int code = new ScriptRunner(Host, errors).Run(script);
        // The runner's error text becomes the failure message, so a failed run shows what the
        // runner wrote.
        Assert.True(code == 0, errors.ToString());
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }
}
