// The menu music: a 24-second loop at 120 beats a minute (twelve bars of I–V–vi–IV and a
// turnaround), made once at start-up from soft pads, bass, an arpeggio, a lead and light drums.
using Velmo.Platform.Audio;

namespace Velmo.Game.Frontend;

public static class MenuMusic
{
    public const float Bpm = 120f;
    public const int Bars = 12;
    private const float Beat = 60f / Bpm;
    private const float Bar = Beat * 4;
    public const float LengthSeconds = Bars * Bar;

    // Shared by every scene that plays it; each scene gets its own clip over the same samples.
    private static readonly Lazy<float[]> Samples = new(Compose);

    public static AudioClip Clip() => new("menuMusic", Samples.Value, Synth.Rate);

    private static readonly int[][] Chords =
    {
        new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 57, 60, 64 }, new[] { 57, 60, 65 },
        new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 57, 60, 64 }, new[] { 57, 60, 65 },
        new[] { 57, 60, 65 }, new[] { 59, 62, 67 }, new[] { 59, 64, 67 }, new[] { 57, 60, 64 },
    };

    private static readonly int[] BassRoots = { 36, 43, 45, 41, 36, 43, 45, 41, 41, 43, 40, 45 };

    // (beat in the bar, length in beats, note) for each bar.
    private static readonly (float At, float Len, int Note)[][] Lead =
    {
        new[] { (0f, 1f, 76), (1f, 1f, 79), (2f, 1f, 81), (3f, 1f, 79) },
        new[] { (0f, 1.5f, 74), (1.5f, 0.5f, 79), (2f, 2f, 74) },
        new[] { (0f, 1f, 72), (1f, 1f, 76), (2f, 1.5f, 81), (3.5f, 0.5f, 79) },
        new[] { (0f, 1f, 81), (1f, 1f, 77), (2f, 2f, 76) },
        new[] { (0f, 0.5f, 84), (0.5f, 0.5f, 81), (1f, 1f, 79), (2f, 1f, 76), (3f, 1f, 79) },
        new[] { (0f, 1f, 79), (1f, 1f, 81), (2f, 2f, 79) },
        new[] { (0f, 1f, 81), (1f, 0.5f, 79), (1.5f, 0.5f, 76), (2f, 2f, 72) },
        new[] { (0f, 1f, 74), (1f, 1f, 76), (2f, 2f, 77) },
        new[] { (0f, 2f, 81), (2f, 1f, 79), (3f, 1f, 77) },
        new[] { (0f, 2f, 79), (2f, 1f, 76), (3f, 1f, 74) },
        new[] { (0f, 1f, 76), (1f, 1f, 79), (2f, 2f, 83) },
        new[] { (0f, 3f, 81), (3f, 1f, 76) },
    };

    private static float[] Compose()
    {
        var mix = new float[(int)(LengthSeconds * Synth.Rate)];
        for (int bar = 0; bar < Bars; bar++)
        {
            float t0 = bar * Bar;
            var chord = Chords[bar];

            foreach (var n in chord)
                Put(mix, Synth.Tone(Synth.Wave.Triangle, F(n), F(n), Bar, 0.07f, attack: 0.35f, release: 0.5f), t0);

            int root = BassRoots[bar];
            int[] bassLine = { root, root, root + 12, root, root + 7, root, root + 12, root + 7 };
            for (int i = 0; i < 8; i++)
                Put(mix, Synth.Tone(Synth.Wave.Triangle, F(bassLine[i]), F(bassLine[i]), Beat * 0.45f, 0.22f, attack: 0.005f, release: 0.08f), t0 + i * Beat / 2);

            // Arpeggio up and down the chord an octave higher, quietly under the lead.
            int[] arp = { chord[0] + 12, chord[1] + 12, chord[2] + 12, chord[1] + 12 };
            for (int i = 0; i < 8; i++)
            {
                int note = arp[i % 4];
                Put(mix, Synth.Tone(Synth.Wave.Sine, F(note), F(note), Beat * 0.4f, 0.05f, attack: 0.005f, release: 0.15f), t0 + i * Beat / 2);
            }

            foreach (var (at, len, note) in Lead[bar])
            {
                float seconds = len * Beat * 0.95f;
                Put(mix, Synth.Tone(Synth.Wave.Sine, F(note), F(note), seconds, 0.16f, attack: 0.02f, release: Math.Min(0.25f, seconds / 2)), t0 + at * Beat);
                // A soft octave above gives the lead a brighter, bell-like colour.
                Put(mix, Synth.Tone(Synth.Wave.Triangle, F(note + 12), F(note + 12), seconds, 0.03f, attack: 0.01f, release: Math.Min(0.2f, seconds / 2)), t0 + at * Beat);
            }

            // The first bar of each section eases in without drums.
            if (bar % 4 == 0 && bar < 4) continue;
            for (int b = 0; b < 4; b++)
            {
                float tb = t0 + b * Beat;
                if (b % 2 == 0) Put(mix, Synth.Tone(Synth.Wave.Sine, 110f, 42f, 0.18f, 0.35f, attack: 0.002f, release: 0.12f), tb);
                else Put(mix, Synth.Tone(Synth.Wave.Noise, 0, 0, 0.12f, 0.07f, attack: 0.002f, release: 0.1f, seed: bar * 4 + b), tb);
                Put(mix, Synth.Tone(Synth.Wave.Noise, 0, 0, 0.04f, 0.035f, attack: 0.001f, release: 0.03f, seed: 100 + bar * 4 + b), tb + Beat / 2);
            }
        }
        Synth.Normalize(mix, 0.5f);
        return mix;
    }

    private static float F(int midi) => Synth.NoteFrequency(midi);

    private static void Put(float[] mix, float[] part, float atSeconds) => Synth.MixInto(mix, part, (int)(atSeconds * Synth.Rate));
}
