// What each vehicle costs; vehicle 0 is free.
namespace Velmo.Game.Frontend.Showroom;

public static class VehiclePrices
{
    private static readonly int[] Coins = { 0, 800, 1500, 2000, 2500, 3000 };

    /// <summary>The price of vehicle 1 to 5 in coins.</summary>
    public static int Of(int vehicleIndex) => vehicleIndex is >= 1 and <= 5
        ? Coins[vehicleIndex]
        : throw new ArgumentOutOfRangeException(nameof(vehicleIndex), vehicleIndex, "only vehicles 1 to 5 have a price");
}
