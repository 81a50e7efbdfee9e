// The player's car. A rigid body held up by one suspension ray per wheel (a spring and a damper
// each), pushed by tyre forces at the wheels: engine and brakes along the wheel, grip across it,
// both limited by the tyre's load. A little downforce, anti-roll bars and a low centre of mass
// keep it on its wheels. Input from the keyboard, a gamepad and the on-screen controls is merged
// each frame; the forces are applied in the physics step.
//
// What the vehicle must carry: a Rigidbody with a car's mass (about 1200) and box colliders for
// the body that clear the ground by some 0.2 m at rest (the wheels are rays, not shapes), and
// wheel transforms listed in `wheels`, front two first, at their rest positions.
using System.Numerics;

using Velmo.Platform.Physics;
using Velmo.Platform.UI;

namespace Velmo.Platform.Vehicles;

using Physics = Velmo.Platform.Physics.Physics;

public sealed class CarController : Component
{
    public Transform[] wheels = Array.Empty<Transform>();
    /// <summary>Top speed forward, metres per second.</summary>
    public float maxSpeed = 28f;
    /// <summary>Engine force at a standstill, newtons over all driven wheels; it falls off toward top speed.</summary>
    public float motorForce = 9000f;
    public float maxReverseSpeed = 8f;
    public float brakeForce = 12000f;
    public float handbrakeForce = 6000f;
    /// <summary>0: the wheels' height above the car's origin (models stand on their wheels at y = 0).</summary>
    public float wheelRadius;
    /// <summary>How far a wheel can rise above its rest position.</summary>
    public float suspensionDistance = 0.2f;
    /// <summary>Natural frequency of the springs under the car's weight, and their damping against critical.</summary>
    public float suspensionFrequency = 1.6f;
    public float suspensionDamping = 0.5f;
    /// <summary>Steering lock in degrees at a standstill and at top speed.</summary>
    public float maxSteerAngle = 32f;
    public float highSpeedSteerAngle = 8f;
    /// <summary>Degrees per second the front wheels turn toward the steering input.</summary>
    public float steerSpeed = 150f;
    /// <summary>Newtons per (metre per second) squared, pressing the car down.</summary>
    public float downforce = 1.5f;
    /// <summary>Newtons per unit of difference in suspension travel across an axle.</summary>
    public float antiRoll = 8000f;
    public float airResistance = 0.4f;

    private const float ReverseShare = 0.6f;
    // Engine braking and rolling resistance with the pedals up, m/s²: a car let go slows within a block.
    private const float CoastDeceleration = 2.8f;
    // Wheels return toward the centre this much faster than they turn out, so a tap is a small correction.
    private const float ReturnRate = 2f;

    private Rigidbody? rb;
    private Wheel[] state = Array.Empty<Wheel>();
    private float radius;
    private float wheelbase = 2.6f;
    private float track = 1.6f;
    private bool tiltHeld;

    private struct Wheel
    {
        public Vector3 Rest;          // centre at rest, in the car's frame
        public Quaternion RestRotation;
        public float Length;          // mount to wheel centre
        public bool Grounded;
        public float RollSpeed;       // along the wheel, m/s
        public float Spin;            // radians
    }

    /// <summary>Speed along the car's heading, m/s; negative when reversing.</summary>
    public float speed { get; private set; }
    /// <summary>Front wheels' steering angle in degrees, positive to the right.</summary>
    public float steerAngle { get; private set; }
    public int groundedWheels { get; private set; }
    /// <summary>The merged inputs of the latest frame.</summary>
    public float steerInput { get; private set; }
    public float throttleInput { get; private set; }
    public float brakeInput { get; private set; }
    public bool handbrakeInput { get; private set; }

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        if (rb == null)
        {
            Debug.LogError($"CarController on \"{name}\" needs a Rigidbody on the same object.");
            return;
        }
        // 50 Hz physics shown at 60 Hz: without this the car (and the camera on it) stutters.
        rb.interpolate = true;

        var inv = Quaternion.Inverse(transform.rotation);
        state = new Wheel[wheels.Length];
        float heightSum = 0f;
        var localSum = Vector3.Zero;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            state[i].Rest = Vector3.Transform(w.position - transform.position, inv);
            state[i].RestRotation = inv * w.rotation;
            state[i].Length = suspensionDistance;
            heightSum += state[i].Rest.Y;
            localSum += transform.InverseTransformPoint(w.position);
        }
        float measured = wheels.Length > 0 ? heightSum / wheels.Length : 0f;
        if (wheels.Length >= 4)
        {
            wheelbase = MathF.Abs((state[2].Rest.Z + state[3].Rest.Z - state[0].Rest.Z - state[1].Rest.Z) * 0.5f);
            track = MathF.Abs(state[1].Rest.X - state[0].Rest.X);
        }
        radius = wheelRadius > 0f ? wheelRadius : measured > 0.05f ? measured : 0.35f;
        // A centre of mass near axle height: hard to roll over, as an arcade car should be.
        if (rb.centerOfMass == Vector3.Zero && wheels.Length > 0)
            rb.centerOfMass = localSum / wheels.Length + new Vector3(0, 0.1f, 0);
    }

    protected override void Update()
    {
        VehicleInput.ApplySteeringMode();
        ReadInputs();
    }

    private void ReadInputs()
    {
        float keySteer = (Input.GetAction(InputAction.SteerRight) ? 1f : 0f)
                       - (Input.GetAction(InputAction.SteerLeft) ? 1f : 0f);
        float keyThrottle = Input.GetAction(InputAction.Accelerate) ? 1f : 0f;
        float keyBrake = Input.GetAction(InputAction.Brake) ? 1f : 0f;

        float padSteer = DeadZone(Input.GetGamepadAxis("LeftX"), 0.12f);
        if (Input.GetGamepadButton(GamepadButton.DPadLeft)) padSteer = -1f;
        if (Input.GetGamepadButton(GamepadButton.DPadRight)) padSteer = 1f;
        float padThrottle = MathF.Max(Mathf.Clamp01(Input.GetGamepadAxis("RightTrigger")), Input.GetGamepadButton(GamepadButton.A) ? 1f : 0f);
        float padBrake = MathF.Max(Mathf.Clamp01(Input.GetGamepadAxis("LeftTrigger")), Input.GetGamepadButton(GamepadButton.X) ? 1f : 0f);
        bool padHandbrake = Input.GetGamepadButton(GamepadButton.RightShoulder) || Input.GetGamepadButton(GamepadButton.LeftShoulder);

        float screenSteer = VehicleSettings.Mode == SteeringMode.Tilt ? TiltSteer() : VehicleInput.steer;

        // A script's "axis Vertical 1" drives like a held W key.
        var input = Runtime.Current.Services.Input;
        float axisSteer = input.HeldAxis("Horizontal");
        float axisDrive = input.HeldAxis("Vertical");
        keySteer = Strongest(keySteer, axisSteer);
        keyThrottle = MathF.Max(keyThrottle, axisDrive);
        keyBrake = MathF.Max(keyBrake, -axisDrive);

        steerInput = Math.Clamp(Strongest(Strongest(keySteer, padSteer), screenSteer), -1f, 1f);
        throttleInput = MathF.Max(keyThrottle, MathF.Max(padThrottle, Mathf.Clamp01(VehicleInput.throttle)));
        brakeInput = MathF.Max(keyBrake, MathF.Max(padBrake, Mathf.Clamp01(VehicleInput.brake)));
        handbrakeInput = Input.GetAction(InputAction.Handbrake) || padHandbrake;
    }

    /// <summary>Tilt on the desktop: the pointer's distance from the screen's centre line while it is held,
    /// unless the press began on an on-screen control (a pedal) or a button.</summary>
    private float TiltSteer()
    {
        var p = Input.pointerPosition;
        if (Input.GetMouseButtonDown(0)) tiltHeld = !VehicleInput.IsOverControl(p) && !UiSystem.PointerOnButton;
        if (!Input.GetMouseButton(0)) { tiltHeld = false; return 0f; }
        if (!tiltHeld || Screen.width <= 0) return 0f;
        return Math.Clamp((p.X - Screen.width * 0.5f) / (Screen.width * 0.3f), -1f, 1f);
    }

    protected override void FixedUpdate()
    {
        if (rb == null || !rb.isActiveAndEnabled || rb.isKinematic || state.Length == 0) return;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        var h = HandlingProfile.For(VehicleSettings.Handling);

        var pos = rb.position;
        var rot = rb.rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        var velocity = rb.velocity;
        speed = Vector3.Dot(velocity, fwd);

        int n = state.Length;
        float mass = MathF.Max(rb.mass, 1f);
        float share = mass / n;
        float g = Physics.gravity.Length();
        float omega = 2f * MathF.PI * suspensionFrequency;
        float k = share * omega * omega;
        float c = 2f * suspensionDamping * MathF.Sqrt(k * share);
        // Natural length: the spring is at its rest length (suspensionDistance) under the car's weight.
        float natural = suspensionDistance + share * g / k;
        float rayLength = natural + radius;

        // Steering: less lock the faster the car goes (over the ground: a slide does not give back lock).
        float fast = Mathf.Clamp01(velocity.Length() / MathF.Max(maxSpeed, 0.1f));
        float lockAngle = Mathf.Lerp(maxSteerAngle * h.SteerScale, highSpeedSteerAngle * h.HighSpeedSteerScale, fast);
        float wantedAngle = steerInput * lockAngle;
        bool returning = MathF.Abs(wantedAngle) < MathF.Abs(steerAngle) || wantedAngle * steerAngle < 0f;
        float rate = steerSpeed * h.SteerRateScale * (returning ? ReturnRate : 1f);
        steerAngle = Mathf.MoveTowards(steerAngle, wantedAngle, rate * dt);

        Span<Vector3> mounts = stackalloc Vector3[n];
        Span<Vector3> points = stackalloc Vector3[n];
        Span<Vector3> normals = stackalloc Vector3[n];
        groundedWheels = 0;
        int drivenGrounded = 0;
        for (int i = 0; i < n; i++)
        {
            mounts[i] = pos + Vector3.Transform(state[i].Rest + Vector3.UnitY * suspensionDistance, rot);
            if (Physics.GroundRay(mounts[i], -up, out var hit, rayLength, gameObject))
            {
                state[i].Grounded = true;
                state[i].Length = hit.distance - radius;
                points[i] = hit.point;
                normals[i] = hit.normal.LengthSquared() > 0.5f ? hit.normal : up;
                groundedWheels++;
                if (Driven(i, h)) drivenGrounded++;
            }
            else
            {
                state[i].Grounded = false;
                state[i].Length = natural;
            }
        }

        Pedals(out float drive, out float braking);
        float engine = 0f;
        if (drive > 0f) engine = motorForce * drive * Curve(speed / MathF.Max(maxSpeed, 0.1f));
        else if (drive < 0f) engine = motorForce * ReverseShare * drive * Curve(-speed / MathF.Max(maxReverseSpeed, 0.1f));
        bool coasting = drive == 0f && braking == 0f;

        for (int i = 0; i < n; i++)
        {
            ref var w = ref state[i];
            if (!w.Grounded) { w.RollSpeed *= 0.99f; continue; }

            // Suspension: spring and damper along the car's up, a hard stop past full compression.
            float len = w.Length;
            float spring = k * (natural - len);
            if (len < 0f) spring += 10f * k * -len;
            float damper = -c * Vector3.Dot(rb.GetPointVelocity(mounts[i]), up);
            float load = MathF.Max(0f, spring + damper);
            rb.AddForceAtPosition(up * load, mounts[i]);

            // Tyre: along and across the wheel, in the ground's plane.
            var normal = normals[i];
            var heading = i < 2 ? Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, -steerAngle * Mathf.Deg2Rad)) : fwd;
            var along = heading - normal * Vector3.Dot(heading, normal);
            if (along.LengthSquared() < 1e-6f) continue;
            along = Vector3.Normalize(along);
            var across = Vector3.Cross(along, normal);
            var pv = rb.GetPointVelocity(points[i]);
            float vAlong = Vector3.Dot(pv, along);
            float vAcross = Vector3.Dot(pv, across);
            w.RollSpeed = vAlong;

            bool rear = i >= 2;
            float grip = rear ? (handbrakeInput ? h.HandbrakeGrip : h.RearGrip) : h.FrontGrip;
            float stop = MathF.Abs(vAlong) * share / dt;     // the force that would stop the wheel's mass in one step
            float side = -vAcross * share / dt * grip;
            float push = 0f;
            if (Driven(i, h) && drivenGrounded > 0) push += engine / drivenGrounded;
            if (braking > 0f) push -= MathF.Sign(vAlong) * MathF.Min(brakeForce / n * braking, stop);
            if (rear && handbrakeInput) push -= MathF.Sign(vAlong) * MathF.Min(handbrakeForce / 2f, stop);
            if (coasting)
            {
                // Engine braking and rolling resistance; at a crawl, hold still (no creeping down a ramp).
                push -= MathF.Abs(speed) < 0.3f
                    ? vAlong * share / dt * 0.5f
                    : MathF.Sign(vAlong) * MathF.Min(share * CoastDeceleration, stop);
            }

            // Both limited together by what the tyre's load allows (a friction circle).
            float limit = (rear ? h.RearFriction : h.FrontFriction) * load;
            float total = MathF.Sqrt(side * side + push * push);
            if (total > limit && total > 0f)
            {
                float s = limit / total;
                side *= s;
                push *= s;
            }
            rb.AddForceAtPosition(across * side + along * push, points[i] + normal * radius);
        }

        // Anti-roll bars: push the extended side down and the compressed side up.
        for (int axle = 0; axle + 1 < n; axle += 2)
        {
            ref var l = ref state[axle];
            ref var r = ref state[axle + 1];
            float travel = (l.Length - r.Length) / MathF.Max(natural, 0.01f);
            float force = travel * antiRoll;
            if (l.Grounded) rb.AddForceAtPosition(-up * force, mounts[axle]);
            if (r.Grounded) rb.AddForceAtPosition(up * force, mounts[axle + 1]);
        }

        if (groundedWheels > 0) YawAssist(h, up, velocity, mass, (h.FrontFriction + h.RearFriction) * 0.5f * g);

        float v2 = velocity.LengthSquared();
        if (groundedWheels > 0) rb.AddForce(-up * downforce * h.DownforceScale * v2);
        if (v2 > 0f) rb.AddForce(-velocity * MathF.Sqrt(v2) * airResistance);
    }

    /// <summary>Takes out part of any yaw beyond what the steering asks for at this speed (at most what the
    /// tyres' grip allows), so a slide does not become a spin the player cannot catch from the keyboard.</summary>
    private void YawAssist(HandlingProfile h, Vector3 up, Vector3 velocity, float mass, float grip)
    {
        float yawRate = Vector3.Dot(rb!.angularVelocity, up);
        var planar = velocity - up * Vector3.Dot(velocity, up);
        float v = planar.Length();
        float asked = speed * MathF.Tan(steerAngle * Mathf.Deg2Rad) / MathF.Max(wheelbase, 0.5f);
        float cap = grip / MathF.Max(v, 1f);
        asked = Math.Clamp(asked, -cap, cap);
        // Positive yaw here turns left (right-handed, about up); steering right asks for negative yaw.
        float wanted = -asked;
        float excess = yawRate - wanted;
        if (MathF.Abs(yawRate) <= MathF.Abs(wanted) && MathF.Sign(yawRate) == MathF.Sign(wanted)) return;
        float inertia = mass * (wheelbase * wheelbase * 2.6f + track * track * 1.4f) / 12f;
        rb.AddTorque(-up * excess * inertia * h.YawAssist);
    }

    /// <summary>Puts the car down at a pose, at rest, wheels straight: a reset, not a drive there.</summary>
    public void Place(Vector3 position, Quaternion rotation)
    {
        transform.position = position;
        transform.rotation = rotation;
        steerAngle = 0f;
        for (int i = 0; i < state.Length; i++) state[i].RollSpeed = 0f;
        if (rb == null) return;
        rb.SyncFromTransform();
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
    }

    /// <summary>What the pedals ask of the engine (-1 reverse to 1 forward) and of the brakes (0 to 1).</summary>
    private void Pedals(out float drive, out float braking)
    {
        drive = 0f;
        braking = 0f;
        if (throttleInput > 0f && brakeInput > 0f) braking = brakeInput;
        else if (throttleInput > 0f)
        {
            if (speed < -0.5f) braking = throttleInput;
            else drive = throttleInput;
        }
        else if (brakeInput > 0f)
        {
            // Held at a standstill (or while already rolling back), the brake reverses.
            if (speed > 0.5f) braking = brakeInput;
            else drive = -brakeInput;
        }
    }

    private bool Driven(int wheel, HandlingProfile h) => !h.RearWheelDrive || wheel >= 2 || state.Length < 4;

    /// <summary>Share of the engine's force left at this fraction of top speed.</summary>
    private static float Curve(float x) => x <= 0f ? 1f : Mathf.Clamp01(1f - x * x * x);

    private static float DeadZone(float v, float zone) =>
        MathF.Abs(v) < zone ? 0f : MathF.Sign(v) * (MathF.Abs(v) - zone) / (1f - zone);

    private static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    protected override void LateUpdate()
    {
        // Wheels drawn from the car's shown pose: they move with it between physics steps.
        float dt = Time.deltaTime;
        var carRot = transform.rotation;
        var carPos = transform.position;
        for (int i = 0; i < state.Length && i < wheels.Length; i++)
        {
            ref var w = ref state[i];
            var wheel = wheels[i];
            if (wheel == null) continue;
            w.Spin = (w.Spin + w.RollSpeed / radius * dt) % (2f * MathF.PI);
            float lift = suspensionDistance - Math.Clamp(w.Length, 0f, suspensionDistance * 3f);
            var local = w.Rest + Vector3.UnitY * lift;
            var steer = i < 2 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, -steerAngle * Mathf.Deg2Rad) : Quaternion.Identity;
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -w.Spin);
            wheel.rotation = carRot * steer * spin * w.RestRotation;
            wheel.position = carPos + Vector3.Transform(local, carRot);
        }
    }
}
