/*
 * Checks that the music follows AppController.IsSound, a static switch that the soundOn and
 * soundOff controls flip and that some tests set directly. Playback is checked after clicks, scene
 * loads and frame steps. One test measures the clip's samples instead of playing it.
 */
using Velmo.Game.Frontend;
using Velmo.Game.State;
using Velmo.Platform.Audio;

namespace Velmo.Tests.Frontend;

public sealed class SoundTests : FrontendTest
{
    /// <summary>
    /// Looked up on each use, because loading a scene again can replace the source.
    /// </summary>
    private AudioSource Music => Comp<AudioSource>("Music");

    [Fact]
    public void Music_that_starts_in_the_start_step_is_stopped_in_the_first_frame_while_sound_is_off()
    {
        Host.Load("1");
        Host.Step();
        Assert.False(AppController.IsSound);
        Assert.False(Music.isPlaying);
    }

    [Fact]
    public void The_switch_turns_the_music_on_and_off_and_swaps_its_controls()
    {
        OpenMenu();
        // Each control names what it does, so soundOn is on show while sound is off.
        Host.Click("soundOn");
        Assert.True(AppController.IsSound);
        Assert.True(Shown("soundOff"));
        Assert.False(Shown("soundOn"));
        Assert.True(Music.isPlaying);

        Host.Click("soundOff");
        Assert.False(AppController.IsSound);
        Assert.True(Shown("soundOn"));
        Assert.False(Shown("soundOff"));
        Assert.False(Music.isPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_reload_the_controls_match_the_switch(bool soundOn)
    {
        OpenMenu();
        Host.Click("soundOn");
        if (!soundOn) Host.Click("soundOff");
        OpenMenu();

        Assert.Equal(soundOn, AppController.IsSound);
        Assert.Equal(soundOn, Shown("soundOff"));
        Assert.Equal(!soundOn, Shown("soundOn"));
        Assert.Equal(soundOn, Music.isPlaying);
    }

    [Fact]
    public void A_track_that_ends_starts_again_while_sound_is_on()
    {
        AppController.IsSound = true;
        OpenMenu();
        var music = Music;
        // The source does not loop by itself, so still playing one second past the clip's end
        // means something started it again.
        Assert.False(music.loop);
        Host.StepSeconds(music.clip!.length + 1f);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void The_music_is_a_twenty_odd_second_tune_that_is_neither_silent_nor_clipped()
    {
        var clip = MenuMusic.Clip();
        Assert.InRange(clip.length, 20f, 30f);
        double sum = 0;
        float peak = 0;
        foreach (var v in clip.samples) { sum += v * v; peak = Math.Max(peak, Math.Abs(v)); }
        double rms = Math.Sqrt(sum / clip.samples.Length);
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.InRange(rms, 0.03, 0.4);

        // No long gap anywhere: every second of the loop carries sound.
        for (int s = 0; s + 1 <= (int)clip.length; s++)
        {
            // Energy of one second, from sample s * frequency up to the next second. A part second
            // at the end is left out, so 24.5 s would give seconds 0 to 23.
            double e = 0;
            for (int i = s * clip.frequency; i < (s + 1) * clip.frequency; i++) e += clip.samples[i] * clip.samples[i];
            Assert.True(Math.Sqrt(e / clip.frequency) > 0.01, $"second {s} is nearly silent");
        }
    }

    [Fact]
    public void The_splash_plays_the_same_music_under_the_same_switch()
    {
        AppController.IsSound = true;
        Host.Load("0");
        Host.Step();
        Assert.True(Music.isPlaying);
        // Set directly, with no control pressed, so the next frame has to notice the change.
        AppController.IsSound = false;
        Host.Step();
        Assert.False(Music.isPlaying);
    }
}
