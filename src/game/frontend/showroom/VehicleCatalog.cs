// What the showroom boards say about each vehicle: name, a line of character and three ratings.
namespace Velmo.Game.Frontend.Showroom;

public sealed record VehicleInfo(string Name, string Blurb, int Speed, int Grip, int Power);

public static class VehicleCatalog
{
    public static readonly VehicleInfo[] All =
    {
        new("VELMO CITY", "The trusty white runabout", 5, 6, 4),
        new("RANGER", "Smooth and roomy cruiser", 6, 6, 6),
        new("JEEP 8", "Square, tough, unstoppable", 6, 8, 7),
        new("VOYAGER SUV", "Big, quick and planted", 8, 7, 7),
        new("TRAIL 4WD", "Lifted for kerbs and ramps", 7, 9, 8),
        new("OPEN JEEP", "Wind in your hair, top speed", 9, 8, 9),
    };
}
