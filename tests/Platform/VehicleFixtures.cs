// A drivable car and flat ground for the vehicle tests, built the way a vehicle template is:
// a Rigidbody of a car's mass, a body box clear of the ground, four wheel transforms (front first).
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Platform.Vehicles;

namespace Velmo.Tests.Platform;

internal static class VehicleFixtures
{
    public const float WheelRadius = 0.35f;

    public static CarController Car(Vector3 position, float headingDegrees = 0f)
    {
        var car = new GameObject("car");
        car.tag = "Player";
        car.transform.position = position;
        car.transform.rotation = Transform.EulerToQuaternion(new Vector3(0, headingDegrees, 0));
        var rb = car.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        var body = car.AddComponent<BoxCollider>();
        body.size = new Vector3(1.8f, 0.8f, 4.2f);
        body.center = new Vector3(0, 0.8f, 0);
        var cabin = new GameObject("cabin", car.transform);
        cabin.transform.localPosition = new Vector3(0, 1.5f, 0.3f);
        cabin.AddComponent<BoxCollider>().size = new Vector3(1.6f, 0.6f, 2f);
        var controller = car.AddComponent<CarController>();
        var wheels = new Transform[4];
        var at = new[] { new Vector3(-0.8f, WheelRadius, -1.3f), new Vector3(0.8f, WheelRadius, -1.3f), new Vector3(-0.8f, WheelRadius, 1.3f), new Vector3(0.8f, WheelRadius, 1.3f) };
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject($"wheel{i}", car.transform);
            w.transform.localPosition = at[i];
            wheels[i] = w.transform;
        }
        controller.wheels = wheels;
        return controller;
    }

    /// <summary>A flat slab with its top at y = 0, centred on <paramref name="center"/> (x, z).</summary>
    public static GameObject Ground(float width = 200f, float length = 400f, Vector3 center = default)
    {
        var g = PhysicsFixtures.Box("road", new Vector3(center.X, -0.5f, center.Z), new Vector3(width, 1, length));
        g.isStatic = true;
        return g;
    }
}

/// <summary>The scripted input plus gamepad axes and buttons that a test holds.</summary>
internal sealed class TestGamepad : IInputSource
{
    private readonly IInputSource inner;
    public readonly Dictionary<string, float> Axes = new();
    public readonly HashSet<GamepadButton> Buttons = new();
    /// <summary>Buttons pressed in the next frame only.</summary>
    public readonly HashSet<GamepadButton> Pressed = new();

    public TestGamepad(IInputSource inner) => this.inner = inner;

    public void Poll(InputFrame frame)
    {
        inner.Poll(frame);
        foreach (var (k, v) in Axes) frame.GamepadAxes[k] = v;
        frame.GamepadHeld.UnionWith(Buttons);
        frame.GamepadHeld.UnionWith(Pressed);
        frame.GamepadPressed.UnionWith(Pressed);
        Pressed.Clear();
    }
}

internal static class CarReadings
{
    /// <summary>Heading in degrees, -180 to 180, positive to the right.</summary>
    public static float Heading(this CarController car)
    {
        float y = car.transform.eulerAngles.Y;
        return y > 180f ? y - 360f : y;
    }

    /// <summary>Angle in degrees between where the car points and where it goes (over the ground).</summary>
    public static float Sideslip(this CarController car)
    {
        var v = car.GetComponent<Rigidbody>()!.velocity;
        v.Y = 0;
        if (v.Length() < 1f) return 0f;
        var f = car.transform.forward;
        f.Y = 0;
        float cos = Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(f));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>Puts the car back at rest at a place and heading.</summary>
    public static void Reset(this CarController car, Vector3 position, float heading = 0f)
    {
        var rb = car.GetComponent<Rigidbody>()!;
        car.transform.position = position;
        car.transform.rotation = Transform.EulerToQuaternion(new Vector3(0, heading, 0));
        rb.SyncFromTransform();
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
    }
}
