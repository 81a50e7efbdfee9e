// Sound synthesis for clips made at start-up: tones, noise, envelopes and mixing.
namespace Velmo.Platform.Audio;

/// <summary>
/// Builds mono float sample arrays at one fixed rate. Tone and Silence create them, Sequence joins
/// them into a new array, and MixInto and Normalize change the array they are given. Sums are not
/// clamped, so layered tones can pass 1 until Normalize scales them down.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;

    public enum Wave { Sine, Square, Saw, Triangle, Noise }

    /// <summary>A tone sliding from <paramref name="freqFrom"/> to <paramref name="freqTo"/> Hz, with attack and release in seconds.</summary>
    public static float[] Tone(Wave wave, float freqFrom, float freqTo, float seconds, float volume = 0.5f, float attack = 0.01f, float release = 0.05f, int seed = 1)
    {
        int n = Math.Max(1, (int)(seconds * Rate));
        var s = new float[n];
        // A fixed seed makes the same noise on every run.
        var rng = new System.Random(seed);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = freqFrom + (freqTo - freqFrom) * (i / (float)n);
            // Phase is summed in cycles sample by sample, so a sliding frequency bends the wave
            // without jumps. At 441 Hz each sample adds 0.01 of a cycle.
            phase += f / Rate;
            double p = phase - Math.Floor(phase);
            float v = wave switch
            {
                Wave.Sine => (float)Math.Sin(2 * Math.PI * p),
                Wave.Square => p < 0.5 ? 1f : -1f,
                Wave.Saw => (float)(2 * p - 1),
                Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
                _ => (float)(rng.NextDouble() * 2 - 1),
            };
            s[i] = v * volume * Envelope(t, seconds, attack, release);
        }
        return s;
    }

    /// <summary>
    /// Attack is tested first, so it wins where the two ramps overlap. With length 1 and release
    /// 0.05, t = 0.975 gives 0.5.
    /// </summary>
    public static float Envelope(float t, float length, float attack, float release)
    {
        if (t < attack) return t / Math.Max(attack, 1e-5f);
        if (t > length - release) return Math.Max(0f, (length - t) / Math.Max(release, 1e-5f));
        return 1f;
    }

    /// <summary>Joins clips one after another.</summary>
    public static float[] Sequence(params float[][] parts)
    {
        var all = new float[parts.Sum(p => p.Length)];
        int o = 0;
        foreach (var p in parts) { p.CopyTo(all, o); o += p.Length; }
        return all;
    }

    /// <summary>Adds <paramref name="add"/> into <paramref name="into"/> from sample <paramref name="offset"/>.</summary>
    public static void MixInto(float[] into, float[] add, int offset = 0, float gain = 1f)
    {
        // The target never grows: 5 samples added at offset 8 into 10 write only 2.
        for (int i = 0; i < add.Length && offset + i < into.Length; i++) into[offset + i] += add[i] * gain;
    }

    public static float[] Silence(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    public static void Normalize(float[] s, float peak = 0.8f)
    {
        // The floor avoids dividing by zero, so a silent array stays silent.
        float max = 1e-6f;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>
    /// Note 69 is 440 Hz and 12 notes double it, so 81 gives 880.
    /// </summary>
    public static float NoteFrequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
