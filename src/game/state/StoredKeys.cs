// Every key of the persistent store, in one place.
namespace Velmo.Game.State;

public static class StoredKeys
{
    public const string Coins = "Coins";
    public const string IsRateUs = "IsRateUs";
    public const string BestTimeLap = "BestTimeLap";
    public const string GameFirstInstallation = "GameFirstInstallation";

    /// <summary>"car" followed by the vehicle index 0 to 5: 1 once owned.</summary>
    public static string Car(int vehicleIndex) => "car" + vehicleIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"G_level" followed by the level index 0 to 9: 1 once won and left by "next".</summary>
    public static string Level(int levelIndex) => "G_level" + levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"levelclear" followed by the level number 1 to 20; lock k lifts when it holds k.</summary>
    public static string LevelClear(int levelNumber) => "levelclear" + levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
