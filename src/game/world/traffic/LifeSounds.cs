// The sounds of the street, synthesised when the scene is built: a two-tone car horn and the
// short whistle a passer-by gives when a car comes too close.
using Velmo.Platform.Audio;

namespace Velmo.Game.World.Traffic;

public static class LifeSounds
{
    /// <summary>A car horn: two square tones a major third apart, with a little wobble of pitch.</summary>
    public static AudioClip Horn(int variant = 0)
    {
        float baseFreq = variant % 2 == 0 ? 392f : 349f;
        const float length = 0.42f;
        var low = Synth.Tone(Synth.Wave.Square, baseFreq, baseFreq * 0.99f, length, 0.28f, 0.012f, 0.06f);
        var high = Synth.Tone(Synth.Wave.Square, baseFreq * 1.26f, baseFreq * 1.25f, length, 0.22f, 0.012f, 0.06f);
        var buzz = Synth.Tone(Synth.Wave.Saw, baseFreq * 2f, baseFreq * 2f, length, 0.06f, 0.012f, 0.06f);
        Synth.MixInto(low, high);
        Synth.MixInto(low, buzz);
        Smooth(low, 0.35f);
        Synth.Normalize(low, 0.7f);
        return new AudioClip(variant % 2 == 0 ? "horn" : "horn low", low);
    }

    /// <summary>A passer-by's "hey!": a whistle rising and falling.</summary>
    public static AudioClip Whistle()
    {
        var up = Synth.Tone(Synth.Wave.Sine, 1500f, 2300f, 0.12f, 0.5f, 0.01f, 0.02f);
        var gap = Synth.Silence(0.04f);
        var down = Synth.Tone(Synth.Wave.Sine, 2300f, 1700f, 0.16f, 0.5f, 0.01f, 0.05f);
        var s = Synth.Sequence(up, gap, down);
        Synth.Normalize(s, 0.6f);
        return new AudioClip("pedestrian whistle", s);
    }

    // A one-pole low-pass takes the fizz off the square waves.
    private static void Smooth(float[] s, float k)
    {
        float y = 0;
        for (int i = 0; i < s.Length; i++) { y += k * (s[i] - y); s[i] = y; }
    }
}
