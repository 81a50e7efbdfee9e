// Position, rotation and scale of a scene object, local to its parent.
// NOTE: the world is right-handed with +Y up and forward = -Z (as the renderer sees it).
// Euler angles follow the player's intuition instead: x pitches the nose down, y is the
// heading (positive turns right, clockwise seen from above), z rolls. See EulerToQuaternion.
using System.Numerics;

namespace Velmo.Platform;

public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    internal List<Transform> ChildList => children;
    public int childCount => children.Count;
    public string name => gameObject.name;

    // World matrix, its inverse and world rotation, kept for the Version they were made at.
    private Matrix4x4 worldMatrix, worldInverse;
    private Quaternion worldRotation;
    private int matrixAt = -1, inverseAt = -1, rotationAt = -1;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches notice movement.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => children[index];

    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t!.children) if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == parent) return;
        var wp = position; var wr = rotation;
        parent?.children.Remove(this);
        if (parent == null) Runtime.Current.RootRemoved(gameObject);
        parent = newParent;
        if (parent != null) parent.children.Add(this);
        else Runtime.Current.RootAdded(gameObject);
        Touch();
        if (worldPositionStays) { position = wp; rotation = wr; }
        gameObject.ParentChanged();
    }

    public Vector3 localPosition { get => localPos; set { localPos = value; Touch(); } }
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); Touch(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; Touch(); } }

    public Vector3 position
    {
        get => parent == null ? localPos : Vector3.Transform(localPos, parent.localToWorldMatrix);
        set
        {
            if (parent == null) localPos = value;
            else localPos = Vector3.Transform(value, parent.WorldInverse);
            Touch();
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (parent == null) return localRot;
            int v = Version;
            if (rotationAt != v)
            {
                worldRotation = Quaternion.Normalize(parent.rotation * localRot);
                rotationAt = v;
            }
            return worldRotation;
        }
        set
        {
            localRot = parent == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * value);
            Touch();
        }
    }

    public Vector3 lossyScale => parent == null ? localScl : parent.lossyScale * localScl;

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            int v = Version;
            if (matrixAt != v)
            {
                var m = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
                worldMatrix = parent == null ? m : m * parent.localToWorldMatrix;
                matrixAt = v;
            }
            return worldMatrix;
        }
    }

    private Matrix4x4 WorldInverse
    {
        get
        {
            int v = Version;
            if (inverseAt != v)
            {
                Matrix4x4.Invert(localToWorldMatrix, out worldInverse);
                inverseAt = v;
            }
            return worldInverse;
        }
    }

    public Vector3 forward => Vector3.Transform(-Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>World Euler angles in degrees (pitch down, heading right, roll), each in [0, 360).</summary>
    public Vector3 eulerAngles
    {
        get => QuaternionToEuler(rotation);
        set => rotation = EulerToQuaternion(value);
    }

    public Vector3 localEulerAngles
    {
        get => QuaternionToEuler(localRot);
        set => localRotation = EulerToQuaternion(value);
    }

    public void Rotate(float x, float y, float z) => localRotation = localRot * EulerToQuaternion(new Vector3(x, y, z));

    public void Rotate(Vector3 euler) => Rotate(euler.X, euler.Y, euler.Z);

    public void Translate(Vector3 localOffset) => position += Vector3.Transform(localOffset, rotation);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = LookRotation(dir, worldUp);
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldInverse);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    // Eager, so that the draw's check of thousands of renderers a frame stays one read each.
    private void Touch()
    {
        Version++;
        foreach (var c in children) c.Touch();
    }

    // ---- rotation helpers shared by the engine ----

    /// <summary>A rotation whose forward (-Z) points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(f, up);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(f, Math.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(r, f);
        // Columns: right = +X, up = +Y, back = +Z (= -forward).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            -f.X, -f.Y, -f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private const float Deg = MathF.PI / 180f;

    /// <summary>Heading (y), then pitch (x), then roll (z), applied roll first.</summary>
    public static Quaternion EulerToQuaternion(Vector3 e) =>
        Quaternion.Normalize(
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, -e.Y * Deg) *
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -e.X * Deg) *
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Z * Deg));

    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        var f = Vector3.Transform(-Vector3.UnitZ, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        // Pitch: how far the nose points down.
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float heading;
        float roll;
        if (MathF.Abs(f.Y) < 0.9999f)
        {
            heading = MathF.Atan2(f.X, -f.Z);
            // Roll: the up vector's angle around forward, measured against the unrolled up.
            var flatRight = new Vector3(MathF.Cos(heading), 0, MathF.Sin(heading));
            var unrolledUp = Vector3.Cross(flatRight, f);
            float cos = Vector3.Dot(u, unrolledUp);
            float sin = Vector3.Dot(Vector3.Cross(unrolledUp, u), f);
            roll = MathF.Atan2(-sin, cos);
        }
        else
        {
            // Looking straight up or down: fold the roll into the heading.
            var r = Vector3.Transform(Vector3.UnitX, q);
            heading = MathF.Atan2(r.Z, r.X);
            roll = 0;
        }
        return new Vector3(Wrap(pitch / Deg), Wrap(heading / Deg), Wrap(roll / Deg));
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        if (deg >= 359.9995f) deg = 0;
        return deg == 0 ? 0f : deg; // no negative zero

    }
}
