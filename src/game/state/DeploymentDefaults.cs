// The game's deployment settings and their built-in values. A settings file may override any
// of them by key (see README); code reads them with DeploymentSettings.Get(key).
// The cross-promotion links are the pages of the studio's other titles that the house ads show.
using Velmo.Platform.Settings;

namespace Velmo.Game.State;

public static class DeploymentDefaults
{
    // Ad clients.
    public const string AdAppId = "ads.appId";
    public const string AdBannerId = "ads.bannerId";
    public const string AdInterstitialId = "ads.interstitialId";
    public const string AdRewardedVideoId = "ads.rewardedVideoId";
    public const string AdVideoNetworkId = "ads.videoNetworkId";

    // Store links.
    public const string RateLink = "links.rate";
    public const string RatePromptLink = "links.ratePrompt";
    public const string DeveloperLink = "links.developer";
    public static readonly string[] CrossPromotionLinks =
        { "links.crossPromotion1", "links.crossPromotion2", "links.crossPromotion3", "links.crossPromotion4", "links.crossPromotion5" };

    // The two Android ad plug-ins.
    public const string FirstPluginClass = "plugins.first.className";
    public const string FirstPluginInitId = "plugins.first.initId";
    public const string SecondPluginClass = "plugins.second.className";
    public const string SecondPluginStartPlacementId = "plugins.second.startPlacementId";
    public const string SecondPluginMoreAppsPlacementId = "plugins.second.moreAppsPlacementId";

    public const string StoreHost = "https://play.google.com";
    public const string GamePackage = "com.velmodrive.game";
    public const string DeveloperName = "Velmo+Games";

    /// <summary>Store page of a package: the store's details path with the package id.</summary>
    public static string DetailsLink(string packageId) => StoreHost + "/store/apps/details?id=" + packageId;

    public static string DeveloperPage(string developer) => StoreHost + "/store/apps/developer?id=" + developer;

    public static IReadOnlyDictionary<string, string> Values { get; } = new Dictionary<string, string>
    {
        [AdAppId] = "velmo-house-app~0001",
        [AdBannerId] = "velmo-house-banner/0001",
        [AdInterstitialId] = "velmo-house-interstitial/0001",
        [AdRewardedVideoId] = "velmo-house-rewarded/0001",
        [AdVideoNetworkId] = "1000001",

        [RateLink] = DetailsLink(GamePackage),
        [RatePromptLink] = DetailsLink(GamePackage),
        [DeveloperLink] = DeveloperPage(DeveloperName),
        [CrossPromotionLinks[0]] = DetailsLink("com.velmo.harbourrush"),
        [CrossPromotionLinks[1]] = DetailsLink("com.velmo.desertrally"),
        [CrossPromotionLinks[2]] = DetailsLink("com.velmo.busdepot"),
        [CrossPromotionLinks[3]] = DetailsLink("com.velmo.towtruck"),
        [CrossPromotionLinks[4]] = DetailsLink("com.velmo.parkingpro"),

        [FirstPluginClass] = "com.velmodrive.plugins.AdBridge",
        [FirstPluginInitId] = "velmo-bridge-init",
        [SecondPluginClass] = "com.velmodrive.plugins.PlacementAds",
        [SecondPluginStartPlacementId] = "velmo-start",
        [SecondPluginMoreAppsPlacementId] = "velmo-more-apps",
    };

    /// <summary>Makes the built-in values known; safe to call more than once.</summary>
    public static void Register() => DeploymentSettings.SetDefaults(Values);
}
