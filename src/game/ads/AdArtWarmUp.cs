// Draws the house-ad pictures one a frame while the start-up screen is up, so that the scenes
// which show them later load without a pause. A scene loaded first draws what it needs itself.
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Game.Ads;

public sealed class AdArtWarmUp : Component
{
    private IEnumerator<Texture2D>? pictures;

    protected override void Start() => pictures = AdArt.EveryPicture().GetEnumerator();

    protected override void Update()
    {
        if (pictures!.MoveNext()) return;
        pictures.Dispose();
        enabled = false;
    }
}
