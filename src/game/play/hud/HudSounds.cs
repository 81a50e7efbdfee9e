// The level's two result sounds, synthesised once: a bright rising fanfare for a completed
// level and a falling, buzzing phrase for a failed one.
using Velmo.Platform.Audio;

namespace Velmo.Game.Play.Hud;

public static class HudSounds
{
    private static AudioClip? success;
    private static AudioClip? failure;

    public static AudioClip Success => success ??= MakeSuccess();
    public static AudioClip Failure => failure ??= MakeFailure();

    private static AudioClip MakeSuccess()
    {
        // C major arpeggio up to the octave, then a held chord with a soft shimmer.
        int[] notes = { 72, 76, 79, 84 };
        var mix = Synth.Silence(1.6f);
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Synth.NoteFrequency(notes[i]);
            var tone = Synth.Tone(Synth.Wave.Triangle, f, f, 0.32f, 0.5f, 0.005f, 0.12f);
            var over = Synth.Tone(Synth.Wave.Sine, f * 2, f * 2, 0.32f, 0.18f, 0.005f, 0.2f);
            int at = (int)(i * 0.11f * Synth.Rate);
            Synth.MixInto(mix, tone, at);
            Synth.MixInto(mix, over, at);
        }
        foreach (int n in new[] { 72, 76, 79, 84 })
        {
            float f = Synth.NoteFrequency(n);
            Synth.MixInto(mix, Synth.Tone(Synth.Wave.Sine, f, f, 1.0f, 0.22f, 0.02f, 0.7f), (int)(0.46f * Synth.Rate));
        }
        Synth.Normalize(mix, 0.8f);
        return new AudioClip("levelSuccess", mix);
    }

    private static AudioClip MakeFailure()
    {
        // Three falling "wah" steps on a buzzy saw, the last one drooping.
        var parts = new[]
        {
            Synth.Tone(Synth.Wave.Saw, 392f, 370f, 0.3f, 0.45f, 0.01f, 0.08f),
            Synth.Tone(Synth.Wave.Saw, 370f, 349f, 0.3f, 0.45f, 0.01f, 0.08f),
            Synth.Tone(Synth.Wave.Saw, 349f, 262f, 0.9f, 0.45f, 0.01f, 0.45f),
        };
        var phrase = Synth.Sequence(parts[0], Synth.Silence(0.04f), parts[1], Synth.Silence(0.04f), parts[2]);
        var low = Synth.Tone(Synth.Wave.Square, 98f, 82f, phrase.Length / (float)Synth.Rate, 0.12f, 0.02f, 0.4f);
        Synth.MixInto(phrase, low);
        Synth.Normalize(phrase, 0.75f);
        return new AudioClip("levelFailure", phrase);
    }
}
