// Makes a road user's horn or call fade with its distance from the player's view, so that a car
// held up across town is not as loud as one right behind the vehicle.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Audio;
using Velmo.Platform.Rendering;

namespace Velmo.Game.World.Traffic;

public sealed class StreetSound : Component
{
    public float volume = 0.8f;
    /// <summary>Full volume up to this distance from the listener, in world units.</summary>
    public float near = 15f;
    /// <summary>Silent from this distance on.</summary>
    public float far = 90f;

    private AudioSource? source;

    // One listener for every road user, looked up again when it goes or once a second: finding
    // the main camera walks every component, which is too dear to do per road user per frame.
    private static Transform? listener;
    private static int listenerFrame = -1000;

    protected override void Awake() => source = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (source == null) return;
        var ear = Listener();
        if (ear == null) { source.volume = volume; return; }
        float d = Vector3.Distance(ear.position, transform.position);
        source.volume = volume * Math.Clamp((far - d) / (far - near), 0f, 1f);
    }

    internal static Transform? Listener()
    {
        if (listener == null || listener.gameObject.IsDestroyed || !listener.gameObject.activeInHierarchy || Time.frameCount - listenerFrame >= 60)
        {
            listener = Camera.main?.transform;
            listenerFrame = Time.frameCount;
        }
        return listener;
    }
}
