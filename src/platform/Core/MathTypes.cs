// Small value types the game and the engine share.
using System.Numerics;

namespace Velmo.Platform;

/// <summary>
/// Four float channels, nominally 0 to 1, that nothing here clamps: Lerp and Scale can return
/// values outside that range. Alpha defaults to opaque.
/// </summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);
    public static readonly Color clear = new(0, 0, 0, 0);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        // The offsets below count from after the "#", which is optional. "#FF8000" gives bytes
        // 255, 128, 0 and alpha 255. Fewer than six digits or a non-hex character throws.
        var h = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        // Alpha is read only when a full fourth pair is there; a lone seventh digit is ignored.
        return FromBytes(P(0), P(2), P(4), h.Length >= 8 ? P(6) : (byte)255);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>
    /// Unlike Mathf.Lerp, t is not clamped, so 1.5 goes half the distance beyond y.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    /// <summary>
    /// Alpha stays as it is, so darkening a colour does not make it more transparent.
    /// </summary>
    public Color Scale(float k) => new(r * k, g * k, b * k, a);
}

/// <summary>A rectangle with its top-left corner at (x, y), y growing downward unless stated.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    /// <summary>
    /// The first x outside the rectangle: x 10 and width 5 give 15, which Contains rejects.
    /// </summary>
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);

    /// <summary>Left and top edges inclusive, right and bottom edges exclusive.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
}

public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>
    /// Math.Clamp throws when min is greater than max.
    /// </summary>
    public static float Clamp(float v, float min, float max) => Math.Clamp(v, min, max);
    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    /// <summary>
    /// Returns the target itself once within reach, so repeated calls never overshoot: from 0 to 10
    /// by 3 gives 3, 6, 9, 10.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        float dist = d.Length();
        // The zero test keeps a negative step from dividing by a zero distance.
        return dist <= maxDistanceDelta || dist == 0f ? target : current + d / dist * maxDistanceDelta;
    }

    /// <summary>Turns <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxRadians"/>, keeping its length.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians)
    {
        float len = current.Length();
        // A vector this short has no usable direction, and normalizing it could yield NaN.
        if (len < 1e-9f || target.LengthSquared() < 1e-18f) return current;
        var a = current / len;
        var b = Vector3.Normalize(target);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN.
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        if (angle <= maxRadians) return b * len;
        var axis = Vector3.Cross(a, b);
        // Opposite vectors have a vanishing cross product, so any perpendicular axis serves; UnitX
        // steps in when a lies nearly along Y.
        if (axis.LengthSquared() < 1e-12f) axis = MathF.Abs(a.Y) < 0.99f ? Vector3.Cross(a, Vector3.UnitY) : Vector3.Cross(a, Vector3.UnitX);
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians);
        return Vector3.Transform(a, q) * len;
    }

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);
}
