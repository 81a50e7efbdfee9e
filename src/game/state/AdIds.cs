// The ad ids and the in-level cross-promotion links: deployment settings, read when they are
// used so that a settings file can point them elsewhere. The house ads' titles are the games
// those links lead to.
using Velmo.Platform;
using Velmo.Platform.Ads;
using Velmo.Platform.Settings;

namespace Velmo.Game.State;

public static class AdIds
{
    public static string AppId => Setting(DeploymentDefaults.AdAppId);
    public static string BannerId => Setting(DeploymentDefaults.AdBannerId);
    public static string InterstitialId => Setting(DeploymentDefaults.AdInterstitialId);
    public static string RewardedVideoId => Setting(DeploymentDefaults.AdRewardedVideoId);
    public static string VideoNetworkId => Setting(DeploymentDefaults.AdVideoNetworkId);

    /// <summary>Cross-promotion link 1 to 5, opened by "ad1" to "ad5".</summary>
    public static string CrossPromotionLink(int number) => Setting(DeploymentDefaults.CrossPromotionLinks[number - 1]);

    /// <summary>The studio's other titles as the house ads and the pause menu's tiles show them.</summary>
    public static HouseAdCampaign[] HouseCampaigns
    {
        get
        {
            // Pictures are drawn once; a settings change of a link makes the set anew.
            var links = Enumerable.Range(1, 5).Select(CrossPromotionLink).ToArray();
            if (campaigns == null || !links.SequenceEqual(campaignLinks!)) { campaigns = Campaigns(); campaignLinks = links; }
            return campaigns;
        }
    }

    /// <summary>The studio's five other games, in the order of cross-promotion links 1 to 5.</summary>
    public static readonly string[] OtherGameTitles = { "Harbour Rush", "Desert Rally", "Bus Depot", "Tow Truck", "Parking Pro" };

    private static HouseAdCampaign[]? campaigns;
    private static string[]? campaignLinks;

    private static HouseAdCampaign[] Campaigns() => new HouseAdCampaign[]
    {
        new(OtherGameTitles[0], "Beat the cranes to the ship", CrossPromotionLink(1), Color.FromBytes(14, 116, 144), Color.FromBytes(250, 204, 21)),
        new(OtherGameTitles[1], "Four wheels, one dune", CrossPromotionLink(2), Color.FromBytes(194, 65, 12), Color.FromBytes(253, 230, 138)),
        new(OtherGameTitles[2], "Every stop, right on time", CrossPromotionLink(3), Color.FromBytes(49, 46, 129), Color.FromBytes(244, 114, 182)),
        new(OtherGameTitles[3], "Clear the road by rush hour", CrossPromotionLink(4), Color.FromBytes(71, 85, 105), Color.FromBytes(125, 211, 252)),
        new(OtherGameTitles[4], "Tight spots, big rewards", CrossPromotionLink(5), Color.FromBytes(22, 163, 74), Color.FromBytes(251, 146, 60)),
    };

    private static string Setting(string key)
    {
        // Registering the built-in values again is harmless and covers runs that skip the launcher.
        DeploymentDefaults.Register();
        return DeploymentSettings.Get(key);
    }
}
