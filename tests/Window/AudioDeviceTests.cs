// Sound through Raylib's audio device: sources play, stop, loop and report it, and the game
// goes on silently when no device opens. CI gets a device from a PulseAudio null sink.
using Velmo.Platform;
using Velmo.Platform.Audio;
using Velmo.Platform.Hosts;
using Velmo.Tests.Support;

namespace Velmo.Tests.Window;

/// <summary>A fact that needs a sound device (a PulseAudio server or a sound card).</summary>
public sealed class AudioFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> Available = new(() =>
        Directory.Exists("/dev/snd") || (WindowTest.HasTool("pactl") && RunsOk("pactl", "info")));

    public AudioFactAttribute()
    {
        if (!Available.Value)
            Skip = "No sound device: start one with `pulseaudio -D --exit-idle-time=-1` and `pactl load-module module-null-sink sink_name=dummy`.";
    }

    private static bool RunsOk(string file, string arg)
    {
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo(file, arg) { RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = System.Diagnostics.Process.Start(psi)!;
            return p.WaitForExit(5000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}

public class AudioDeviceTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly RaylibAudioService audio;

    public AudioDeviceTests()
    {
        LaunchState.Restore();
        Debug.EchoToStandardError = false;
        Debug.ClearMemory();
        host = new HeadlessHost();
        // The headless host's silent service steps aside for the real one.
        host.Runtime.Services.Audio.Dispose();
        audio = new RaylibAudioService();
        host.Runtime.Services.Audio = audio;
        if (audio.HasDevice) WarmUp();
    }

    /// <summary>A PulseAudio stream takes a second or two to start moving; let that pass before timing sounds.</summary>
    private void WarmUp()
    {
        var s = Source(new AudioClip("silence", Synth.Silence(0.02f)));
        s.Play();
        Waiting.WaitUntil(() => !s.isPlaying, TimeSpan.FromSeconds(5), () => { Thread.Sleep(10); host.Runtime.Step(0.01f); });
        GameObject.Destroy(s.gameObject);
        audio.SceneUnloaded();
    }

    public void Dispose() => host.Dispose();

    private static AudioClip Beep(float seconds) => new("beep", Synth.Tone(Synth.Wave.Sine, 440, 440, seconds));

    private AudioSource Source(AudioClip clip, bool loop = false)
    {
        var go = new GameObject("speaker");
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        return s;
    }

    /// <summary>Steps frames at real speed, since the device plays in real time.</summary>
    private void RealTime(float seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Thread.Sleep(10);
            host.Runtime.Step(0.01f);
        }
    }

    [AudioFact]
    public void A_played_clip_sounds_until_it_ends_and_stop_ends_it_early()
    {
        Assert.True(audio.HasDevice, "the sound device opened");
        var s = Source(Beep(0.3f));
        s.Play();
        Assert.True(s.isPlaying);
        RealTime(0.1f);
        Assert.True(s.isPlaying, "still sounding a third of the way in");
        RealTime(0.5f);
        Assert.False(s.isPlaying, "over once the clip has played");
        s.Play();
        RealTime(0.05f);
        Assert.True(s.isPlaying, "play starts the clip again");
        s.Stop();
        host.Step();
        Assert.False(s.isPlaying);
        Assert.DoesNotContain(Debug.Lines, l => l.Contains(RaylibAudioService.SilentMessage));
    }

    [AudioFact]
    public void A_looping_clip_restarts_and_two_sources_of_one_clip_play_apart()
    {
        var clip = Beep(0.15f);
        var loop = Source(clip, loop: true);
        var once = Source(clip);
        loop.pitch = 1.5f;
        loop.Play();
        once.Play();
        RealTime(0.5f);
        Assert.True(loop.isPlaying, "the loop goes on past the clip's end");
        Assert.False(once.isPlaying, "the other source of the same clip ended on its own");
        loop.gameObject.SetActive(false);
        Assert.False(loop.isPlaying, "hiding the source stops it");
        Assert.Equal(1, audio.LiveSounds);
        Assert.Equal(2, audio.LiveVoices);
    }

    [AudioFact]
    public void Sounds_are_released_with_their_sources_and_the_scene()
    {
        var clip = Beep(0.2f);
        var a = Source(clip);
        var b = Source(clip);
        a.Play(); b.Play();
        Assert.Equal((1, 2), (audio.LiveSounds, audio.LiveVoices));
        GameObject.Destroy(b.gameObject);
        Assert.Equal(1, audio.LiveVoices);
        host.Runtime.Services.Audio.SceneUnloaded();
        Assert.Equal((0, 0), (audio.LiveSounds, audio.LiveVoices));
        // Played again in the next scene, the clip is made anew.
        a.Play();
        Assert.True(a.isPlaying);
        Assert.Equal((1, 1), (audio.LiveSounds, audio.LiveVoices));
    }
}
