// The store links the front end opens: deployment settings, read when a button is pressed so
// a settings file can point them elsewhere.
using Velmo.Game.State;
using Velmo.Platform.Settings;

namespace Velmo.Game.Frontend;

public static class StoreLinks
{
    /// <summary>Opened by "rate".</summary>
    public static string Rate => Setting(DeploymentDefaults.RateLink);

    /// <summary>Opened by the rate prompt's "now"; a setting of its own.</summary>
    public static string RatePrompt => Setting(DeploymentDefaults.RatePromptLink);

    /// <summary>Opened by "more".</summary>
    public static string DeveloperPage => Setting(DeploymentDefaults.DeveloperLink);

    /// <summary>Cross-promotion links 1 to 5, opened by "ad1" to "ad5".</summary>
    public static string CrossPromotion(int number) => number is >= 1 and <= 5
        ? Setting(DeploymentDefaults.CrossPromotionLinks[number - 1])
        : throw new ArgumentOutOfRangeException(nameof(number), number, "cross-promotion links are numbered 1 to 5");

    private static string Setting(string key)
    {
        // Registering the built-in values again is harmless and covers runs that skip the launcher.
        DeploymentDefaults.Register();
        return DeploymentSettings.Get(key);
    }
}
