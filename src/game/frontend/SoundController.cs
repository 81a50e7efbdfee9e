// Music that follows the global sound switch: stopped while sound is off, started again
// (from its beginning) whenever it is not playing while sound is on.
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Audio;

namespace Velmo.Game.Frontend;

public sealed class SoundController : Component
{
    private AudioSource? audio;

    protected override void Start()
    {
        audio = GetComponent<AudioSource>();
        audio!.Play();
    }

    protected override void Update()
    {
        if (!AppController.IsSound) audio!.Stop();
        else if (!audio!.isPlaying) audio.Play();
    }
}
