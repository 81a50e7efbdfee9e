// The engine note of a drivable vehicle: a looping hum whose pitch rises with speed and whose
// volume follows the accelerator.
using Velmo.Platform;
using Velmo.Platform.Audio;
using Velmo.Platform.Vehicles;

namespace Velmo.Game.Play.Vehicle;

public sealed class EngineHum : Component
{
    public CarController? car;
    public float idlePitch = 0.8f;
    private AudioSource? source;

    private static readonly Lazy<AudioClip> Clip = new(Make);

    /// <summary>Two seconds of a low engine note; every partial fits the clip a whole number of times, so the loop has no seam.</summary>
    public static AudioClip Hum => Clip.Value;

    private static AudioClip Make()
    {
        const float seconds = 2f;
        var s = Synth.Tone(Synth.Wave.Saw, 55, 55, seconds, 0.35f, attack: 0, release: 0);
        Synth.MixInto(s, Synth.Tone(Synth.Wave.Sine, 27.5f, 27.5f, seconds, 0.4f, attack: 0, release: 0));
        Synth.MixInto(s, Synth.Tone(Synth.Wave.Square, 110, 110, seconds, 0.08f, attack: 0, release: 0));
        // A slow throb at 6 Hz, like cylinders firing.
        for (int i = 0; i < s.Length; i++) s[i] *= 0.85f + 0.15f * MathF.Sin(2 * MathF.PI * 6 * i / Synth.Rate);
        Synth.Normalize(s, 0.5f);
        return new AudioClip("engine hum", s);
    }

    protected override void Start() => source = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (!car.Exists() || !source.Exists()) return;
        float k = Math.Clamp(MathF.Abs(car!.speed) / Math.Max(1f, car.maxSpeed), 0f, 1f);
        source!.pitch = idlePitch + 1.3f * k + 0.1f * car.throttleInput;
        source.volume = 0.12f + 0.1f * car.throttleInput + 0.06f * k;
    }
}
