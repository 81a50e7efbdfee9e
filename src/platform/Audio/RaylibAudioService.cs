// Sound through Raylib's audio device. Each clip becomes one Raylib sound (16-bit, from its float
// samples) and each source plays it through an alias of its own, so two sources can play one clip
// at once with their own volume and pitch. With no audio device the game runs silently: the base
// class keeps time for isPlaying as the headless host does.
using Raylib_cs;

namespace Velmo.Platform.Audio;

/// <summary>
/// Keeps two tables: one loaded sound per clip, and one voice per source holding an alias of that
/// sound. Started fills both on demand and plays the alias; Update then polls the device,
/// restarting loops and dropping ended sources from the inherited playing list. An alias shares its
/// sound's sample data, so aliases are unloaded before sounds. Without a device both tables stay
/// empty and the base class does the timing.
/// </summary>
public sealed class RaylibAudioService : AudioService
{
    public const string SilentMessage = "No audio device: the game runs silently.";
    private static bool toldSilent;

    /// <summary>
    /// True only when this instance opened the device, so Dispose leaves open one that was already
    /// running.
    /// </summary>
    private readonly bool openedDevice;
    private readonly Dictionary<AudioClip, Sound> sounds = new();
    private readonly Dictionary<AudioSource, Voice> voices = new();

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public Sound Alias;
        /// <summary>
        /// NaN differs from every number, so the first Apply sends both values to a new alias.
        /// </summary>
        public float Volume = float.NaN, Pitch = float.NaN;
    }

    public RaylibAudioService()
    {
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.InitAudioDevice();
            openedDevice = Raylib.IsAudioDeviceReady();
        }
        HasDevice = Raylib.IsAudioDeviceReady();
        if (!HasDevice && !toldSilent)
        {
            toldSilent = true;
            Debug.Log(SilentMessage);
        }
    }

    /// <summary>False when no device could be opened and sources only keep time.</summary>
    public bool HasDevice { get; }
    internal int LiveSounds => sounds.Count;
    internal int LiveVoices => voices.Count;

    internal override void Started(AudioSource s)
    {
        base.Started(s);
        if (!HasDevice || s.clip == null) return;
        var v = VoiceFor(s);
        Apply(s, v);
        Raylib.PlaySound(v.Alias);
    }

    internal override void Stopped(AudioSource s)
    {
        base.Stopped(s);
        if (HasDevice && voices.TryGetValue(s, out var v)) Raylib.StopSound(v.Alias);
    }

    internal override void Destroyed(AudioSource s)
    {
        // With no device there is never a voice, so this returns before any Raylib call.
        if (!voices.Remove(s, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public override void Update(float unscaledDelta)
    {
        if (!HasDevice) { base.Update(unscaledDelta); return; }
        // Runs backwards so that RemoveAt does not make the loop skip a source.
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            // A voice belongs to the clip it was made for. If the source's clip was swapped or
            // cleared since Play, the source stops counting as playing until Play is called again.
            if (s.clip == null || !voices.TryGetValue(s, out var v) || !ReferenceEquals(v.Clip, s.clip))
            {
                s.Playing = false;
                playing.RemoveAt(i);
                continue;
            }
            s.PlayedSeconds += unscaledDelta * s.pitch;
            Apply(s, v);
            // The device decides when a clip has ended; PlayedSeconds is only kept up to date
            // alongside.
            if (Raylib.IsSoundPlaying(v.Alias)) continue;
            if (s.loop)
            {
                s.PlayedSeconds = 0;
                Raylib.PlaySound(v.Alias);
            }
            else
            {
                s.Playing = false;
                playing.RemoveAt(i);
            }
        }
    }

    private Voice VoiceFor(AudioSource s)
    {
        if (voices.TryGetValue(s, out var v))
        {
            // Replaying the same clip reuses its alias; another clip needs a new one, since an
            // alias is tied to one sound.
            if (ReferenceEquals(v.Clip, s.clip)) return v;
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
            voices.Remove(s);
        }
        v = new Voice { Clip = s.clip!, Alias = Raylib.LoadSoundAlias(SoundFor(s.clip!)) };
        voices[s] = v;
        return v;
    }

    private static void Apply(AudioSource s, Voice v)
    {
        // Only the device gets the clamped pitch: a pitch of 0 plays at 0.05, while PlayedSeconds
        // advances by the raw 0.
        float volume = s.effectiveVolume, pitch = Math.Clamp(s.pitch, 0.05f, 8f);
        if (volume != v.Volume) { Raylib.SetSoundVolume(v.Alias, volume); v.Volume = volume; }
        if (pitch != v.Pitch) { Raylib.SetSoundPitch(v.Alias, pitch); v.Pitch = pitch; }
    }

    private unsafe Sound SoundFor(AudioClip clip)
    {
        // Converted once per clip and kept until ReleaseAll, so later edits to the clip's samples
        // are not heard before then.
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        // An empty clip becomes one silent sample, so the wave always has data to point at.
        var pcm = new short[Math.Max(1, clip.samples.Length)];
        // 0.5 becomes 16384; 1.5 would be 49150 and is held at 32767 instead of wrapping to a
        // negative value.
        for (int i = 0; i < clip.samples.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(clip.samples[i] * 32767f), -32768, 32767);
        fixed (short* p = pcm)
        {
            // Wave.SampleCount is Raylib's frame count: one sample a frame for mono.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)Math.Max(1, clip.frequency), SampleSize = 16, Channels = 1, Data = p };
            // Raylib copies the samples, so the array needs pinning only during this call.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        sounds[clip] = sound;
        return sound;
    }

    private void ReleaseAll()
    {
        foreach (var v in voices.Values) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
        voices.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
    }

    public override void SceneUnloaded()
    {
        if (HasDevice) ReleaseAll();
        base.SceneUnloaded();
    }

    public override void Dispose()
    {
        if (HasDevice) ReleaseAll();
        if (openedDevice && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        base.Dispose();
    }
}
