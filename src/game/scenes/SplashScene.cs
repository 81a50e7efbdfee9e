// Build index 0: the start-up screen, then the legacy HUD in its menu mode (best time, title,
// more apps, share, info, quit on the back key) and the house-ad pictures of the later scenes,
// drawn while the bar fills.
using Velmo.Game.Ads;
using Velmo.Game.Frontend;

namespace Velmo.Game.Scenes;

public static class SplashScene
{
    public static void Build()
    {
        SplashScreen.Build();
        AdPlacements.AddGameGui();
        AdPlacements.AddArtWarmUp();
    }
}
