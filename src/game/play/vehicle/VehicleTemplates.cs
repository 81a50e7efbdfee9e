// The five vehicle resource templates: "rangerrover", "jeep_8", "VEHICLE_SUV", "4WDSUV", "jeep".
using Velmo.Platform;

namespace Velmo.Game.Play.Vehicle;

public static class VehicleTemplates
{
    /// <summary>Template names by vehicle index; vehicle 0 is the scene's own whiteVelmo.</summary>
    public static readonly string?[] Names = { null, "rangerrover", "jeep_8", "VEHICLE_SUV", "4WDSUV", "jeep" };

    public static void Register()
    {
        for (int i = 1; i < Names.Length; i++)
        {
            int index = i;
            string name = Names[i]!;
            Resources.Register(name, () => PlayerVehicleFactory.Build(index, name));
        }
    }
}
