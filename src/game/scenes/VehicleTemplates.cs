// The five vehicle resource templates: "rangerrover", "jeep_8", "VEHICLE_SUV", "4WDSUV", "jeep".
using Velmo.Platform;

namespace Velmo.Game.Scenes;

public static class VehicleTemplates
{
    public static void Register() { }
}
