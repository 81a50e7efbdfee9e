// Assembles a drivable vehicle around one of the six models: the same parts for whiteVelmo and
// for every resource template, so that each vehicle behaves the same to the play rules.
using System.Numerics;
using Velmo.Game.Frontend.Showroom;
using Velmo.Platform;
using Velmo.Platform.Audio;
using Velmo.Platform.Physics;
using Velmo.Platform.Vehicles;

namespace Velmo.Game.Play.Vehicle;

public static class PlayerVehicleFactory
{
    public const float Mass = 1200f;

    /// <summary>Builds vehicle <paramref name="index"/> as a root object named <paramref name="name"/>, tagged "Player".
    /// An inactive vehicle is hidden before any part is added, so nothing of it wakes or simulates.</summary>
    public static GameObject Build(int index, string name, bool active = true)
    {
        var shape = VehicleModels.Shapes[index];
        var root = new GameObject(name) { tag = "Player" };
        if (!active) root.SetActive(false);

        var model = VehicleModels.Build(index, root.transform);

        // Two boxes: the body above the ground clearance and the cabin on it.
        float clearance = shape.BodyBottom + 0.02f;
        var lower = root.AddComponent<BoxCollider>();
        lower.center = new Vector3(0, (clearance + shape.BodyTop) / 2, 0);
        lower.size = new Vector3(shape.Width, shape.BodyTop - clearance, shape.Length);
        var cabin = root.AddComponent<BoxCollider>();
        float cabinLength = shape.CabinBack - shape.CabinFront;
        cabin.center = new Vector3(0, (shape.BodyTop + shape.CabinTop) / 2, (shape.CabinFront + shape.CabinBack) / 2);
        cabin.size = new Vector3(shape.Width - 2 * shape.CabinInset, shape.CabinTop - shape.BodyTop, cabinLength);

        var body = root.AddComponent<Rigidbody>();
        body.mass = Mass + (shape.Length - 4.2f) * 150f;
        body.centerOfMass = new Vector3(0, shape.BodyBottom + 0.15f, 0);

        var car = root.AddComponent<CarController>();
        car.wheels = model.Wheels;
        Tune(car, index);

        root.AddComponent<GamePLayController>();
        // Touching a "Finish" object ends the game; the parking bay's own PlayerDeath watches the zone.
        root.AddComponent<PlayerDeath>();
        // Back on the course when overturned or wedged, or on R / gamepad Y.
        root.AddComponent<CarReset>();

        var engine = root.AddComponent<AudioSource>();
        engine.clip = EngineHum.Hum;
        engine.loop = true;
        engine.playOnAwake = true;
        engine.volume = 0.12f;
        root.AddComponent<EngineHum>().car = car;

        var paint = model.Body.gameObject.AddComponent<textureSelection>();
        paint.taxiTexture = VehicleTextures.Bodies();
        return root;
    }

    /// <summary>A little character per vehicle: the cab is nimble, the big SUV strong and fast, the lifted 4WD soft and sure-footed.</summary>
    private static void Tune(CarController car, int index)
    {
        switch (index)
        {
            case 0: car.maxSpeed = 28f; car.motorForce = 9000f; car.maxSteerAngle = 34f; break;
            case 1: car.maxSpeed = 30f; car.motorForce = 10500f; break;
            case 2: car.maxSpeed = 26f; car.motorForce = 10000f; car.maxSteerAngle = 33f; break;
            case 3: car.maxSpeed = 31f; car.motorForce = 11500f; car.highSpeedSteerAngle = 7f; break;
            case 4: car.maxSpeed = 27f; car.motorForce = 11500f; car.suspensionDistance = 0.3f; car.suspensionFrequency = 1.3f; break;
            default: car.maxSpeed = 29f; car.motorForce = 9500f; car.maxSteerAngle = 34f; break;
        }
    }
}
