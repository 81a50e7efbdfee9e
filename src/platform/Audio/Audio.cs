// Sound: clips synthesised at start-up and sources that play them.
namespace Velmo.Platform.Audio;

public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name; this.samples = samples; frequency = sampleRate;
    }
    public string name { get; }
    /// <summary>Mono samples from -1 to 1.</summary>
    public float[] samples { get; }
    public int frequency { get; }
    public float length => samples.Length / (float)frequency;
    internal object? NativeHandle;
}

/// <summary>The player's two volume controls, 0 to 1, over every source of their kind.</summary>
public static class AudioMixer
{
    public static float MusicVolume = 1f;
    public static float EffectsVolume = 1f;
}

public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    public float volume = 1f;
    public float pitch = 1f;
    /// <summary>Music follows the music volume; every other source is an effect.</summary>
    public bool music;

    /// <summary>The volume it plays at: its own times the player's volume for its kind, 0 to 1.</summary>
    public float effectiveVolume =>
        Math.Clamp(volume, 0f, 1f) * Math.Clamp(music ? AudioMixer.MusicVolume : AudioMixer.EffectsVolume, 0f, 1f);

    /// <summary>Seconds played of the current clip; the audio service advances it.</summary>
    internal float PlayedSeconds;
    internal bool Playing;

    public bool isPlaying => Playing;

    public void Play()
    {
        PlayedSeconds = 0;
        Playing = clip != null;
        AudioService.Running?.Started(this);
    }

    public void Stop()
    {
        Playing = false;
        AudioService.Running?.Stopped(this);
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    internal override void EngineDeactivated() => Stop();

    internal override void EngineDestroyed()
    {
        Stop();
        AudioService.Running?.Destroyed(this);
    }
}

/// <summary>Plays sources. The base class keeps time only (headless); the window host's subclass makes sound.</summary>
public class AudioService : IAudioService
{
    /// <summary>The running runtime's audio, if it is this service.</summary>
    internal static AudioService? Running => Runtime.Running?.Services.Audio as AudioService;
    /// <summary>Sources playing now, in the order they started.</summary>
    private protected readonly List<AudioSource> playing = new(64);

    internal virtual void Started(AudioSource s) { if (!playing.Contains(s)) playing.Add(s); }
    internal virtual void Stopped(AudioSource s) => playing.Remove(s);
    /// <summary>The source is gone for good; a backend drops what it kept for it.</summary>
    internal virtual void Destroyed(AudioSource s) { }

    public virtual void Update(float unscaledDelta)
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (s.clip == null) { s.Playing = false; playing.RemoveAt(i); continue; }
            s.PlayedSeconds += unscaledDelta * s.pitch;
            if (s.PlayedSeconds >= s.clip.length)
            {
                if (s.loop) s.PlayedSeconds %= Math.Max(s.clip.length, 1e-3f);
                else { s.Playing = false; playing.RemoveAt(i); }
            }
        }
    }

    public virtual void SceneUnloaded() => playing.Clear();

    public virtual void Dispose() { }
}
