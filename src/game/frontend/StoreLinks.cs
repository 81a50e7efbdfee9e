// The store links the front end opens. They are deployment settings; this file is the one
// place the menus read them from.
namespace Velmo.Game.Frontend;

public static class StoreLinks
{
    private const string Details = "https://play.google.com/store/apps/details?id=";
    private const string Developer = "https://play.google.com/store/apps/developer?id=";

    /// <summary>Opened by "rate".</summary>
    public static string Rate => Details + "com.velmodrive.game";

    /// <summary>Opened by the rate prompt's "now"; a setting of its own.</summary>
    public static string RatePrompt => Details + "com.velmodrive.game";

    /// <summary>Opened by "more".</summary>
    public static string DeveloperPage => Developer + "Velmo+Games";

    /// <summary>Cross-promotion links 1 to 5, opened by "ad1" to "ad5" here and in the level panels.</summary>
    public static string CrossPromotion(int number) => number switch
    {
        1 => Details + "com.velmodrive.harbourrun",
        2 => Details + "com.velmodrive.desertrally",
        3 => Details + "com.velmodrive.citybus",
        4 => Details + "com.velmodrive.offroadhill",
        5 => Details + "com.velmodrive.parkingpro",
        _ => throw new ArgumentOutOfRangeException(nameof(number), number, "cross-promotion links are numbered 1 to 5"),
    };
}
