// Deployment settings of the ads and the in-level cross-promotion links, kept in one place
// until the settings file takes them over. Test ids of the house-ad network; no real account.
using Velmo.Platform;
using Velmo.Platform.Ads;

namespace Velmo.Game.State;

public static class AdIds
{
    public const string AppId = "velmo-house-app~0001";
    public const string BannerId = "velmo-house-banner/0001";
    public const string InterstitialId = "velmo-house-interstitial/0001";
    public const string RewardedVideoId = "velmo-house-rewarded/0001";
    public const string VideoNetworkId = "1000001";

    /// <summary>Store pages of the studio's other games, opened by the "ad1" to "ad5" buttons.</summary>
    public static readonly string[] CrossPromotionLinks =
    {
        "https://play.google.com/store/apps/details?id=com.velmo.harbourrush",
        "https://play.google.com/store/apps/details?id=com.velmo.canyonclimb",
        "https://play.google.com/store/apps/details?id=com.velmo.nightcab",
        "https://play.google.com/store/apps/details?id=com.velmo.snowplough",
        "https://play.google.com/store/apps/details?id=com.velmo.rallykids",
    };

    /// <summary>The studio's other titles as the house ads show them, each with its store page.</summary>
    public static readonly HouseAdCampaign[] HouseCampaigns =
    {
        new("Harbour Rush", "Race the cranes before the ship sails", CrossPromotionLinks[0], Color.FromBytes(14, 116, 144), Color.FromBytes(250, 204, 21)),
        new("Canyon Climb", "Four wheels, one cliff, no brakes", CrossPromotionLinks[1], Color.FromBytes(194, 65, 12), Color.FromBytes(253, 230, 138)),
        new("Night Cab", "Every fare counts after midnight", CrossPromotionLinks[2], Color.FromBytes(49, 46, 129), Color.FromBytes(244, 114, 182)),
        new("Snow Plough", "Clear the pass before the storm", CrossPromotionLinks[3], Color.FromBytes(71, 85, 105), Color.FromBytes(125, 211, 252)),
        new("Rally Kids", "Tiny cars, huge jumps", CrossPromotionLinks[4], Color.FromBytes(22, 163, 74), Color.FromBytes(251, 146, 60)),
    };
}
