/*
 * Checks how transforms turn Euler angles into directions and carry positions and rotations down a
 * parent chain. Near compares vectors by distance and AngleGap compares angles around the circle,
 * since floating-point results are rarely exact. The last test also follows Version, which must
 * change when a transform above moves or the parent is replaced, so that a world position read
 * earlier is not reused.
 */
using System.Numerics;
using Velmo.Platform;
using Velmo.Tests.Support;

namespace Velmo.Tests.Engine;

/// <summary>Right-handed, +Y up, forward -Z; Euler x pitches the nose down, y heads right, z rolls.</summary>
public sealed class TransformTests : GameTest
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static float AngleGap(float a, float b)
    {
        // Measures the shorter way round: 359.9 and 0.1 differ by 359.8, which gives a gap of 0.2.
        float d = MathF.Abs(a - b) % 360f;
        return MathF.Min(d, 360f - d);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(30f, 45f, 0f)]
    [InlineData(330f, 200f, 10f)]
    [InlineData(15f, 120f, 300f)]
    [InlineData(80f, 10f, 25f)]
    [InlineData(0f, 0f, 90f)]
    public void Euler_angles_read_back_as_they_were_set(float x, float y, float z)
    {
        var t = new GameObject("t").transform;
        // The pitches stay within 90 degrees of level (330 counts as -30). Beyond that a different
        // triple describes the same rotation, and at exactly 90 heading and roll merge.
        t.eulerAngles = new Vector3(x, y, z);
        var back = t.eulerAngles;
        Assert.True(AngleGap(x, back.X) < 1e-2f && AngleGap(y, back.Y) < 1e-2f && AngleGap(z, back.Z) < 1e-2f, $"set ({x}, {y}, {z}), read {back}");
        // AngleGap would accept -90 for 270, so the range needs its own check.
        Assert.InRange(back.Y, 0f, 360f);
    }

    [Theory]
    // heading, pitch -> forward
    [InlineData(0f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 1f, 0f, 0f)] // a positive heading turns right
    [InlineData(180f, 0f, 0f, 0f, 1f)]
    [InlineData(-90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 30f, 0f, -0.5f, -0.8660254f)] // a positive pitch puts the nose down
    public void Forward_follows_heading_and_pitch(float heading, float pitch, float fx, float fy, float fz)
    {
        var t = new GameObject("t").transform;
        // The vector takes pitch first and heading second, the reverse of the parameters.
        t.eulerAngles = new Vector3(pitch, heading, 0f);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    [Fact]
    public void A_positive_roll_raises_the_right_side_and_keeps_the_forward()
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0f, 0f, 30f);
        // The right vector has length 1, so a roll of 30 degrees lifts its end by sin 30 = 0.5.
        Assert.True(MathF.Abs(t.right.Y - 0.5f) < 1e-4f, $"right = {t.right}");
        Near(new Vector3(0, 0, -1), t.forward);
    }

    [Theory]
    [InlineData(10f, 0f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 10f, 0f, 180f)]
    [InlineData(-10f, 0f, -10f, 0f, 315f)]
    [InlineData(0f, -10f, -10f, 45f, 0f)]
    public void LookAt_turns_the_forward_to_the_target(float tx, float ty, float tz, float pitch, float heading)
    {
        var t = new GameObject("t").transform;
        // The target is a point, but the transform sits at the origin, so it is also the
        // direction. Ten down and ten ahead gives pitch 45; ten left and ten ahead gives heading
        // 315.
        t.LookAt(new Vector3(tx, ty, tz));
        Near(Vector3.Normalize(new Vector3(tx, ty, tz)), t.forward);
        Assert.True(AngleGap(pitch, t.eulerAngles.X) < 1e-2f, $"pitch {t.eulerAngles.X}");
        Assert.True(AngleGap(heading, t.eulerAngles.Y) < 1e-2f, $"heading {t.eulerAngles.Y}");
        Assert.True(MathF.Abs(t.right.Y) < 1e-4f, "LookAt keeps the horizon level");
    }

    [Fact]
    public void Rotate_adds_heading_and_children_follow_their_parent()
    {
        var parent = new GameObject("parent").transform;
        var child = new GameObject("child", parent).transform;
        child.localPosition = new Vector3(0, 0, -2); // two metres ahead of the parent
        parent.position = new Vector3(5, 0, 5);
        parent.Rotate(0f, 20f, 0f);
        parent.Rotate(0f, 25f, 0f);

        Assert.True(AngleGap(45f, parent.eulerAngles.Y) < 1e-2f);
        // Heading 45 points along (sin 45, 0, -cos 45), so two metres ahead of (5, 0, 5) is about
        // (6.41, 0, 3.59).
        Near(new Vector3(5 + 2 * MathF.Sin(MathF.PI / 4), 0, 5 - 2 * MathF.Cos(MathF.PI / 4)), child.position);
        Assert.True(AngleGap(45f, child.eulerAngles.Y) < 1e-2f);

        // A world position set under a moved and turned parent has to be converted to a local one,
        // then read back the same.
        child.position = new Vector3(0, 3, 0);
        Near(new Vector3(0, 3, 0), child.position);
    }

    [Fact]
    public void A_limb_read_once_follows_every_later_move_above_it_and_a_new_parent()
    {
        var root = new GameObject("root").transform;
        var body = new GameObject("body", root).transform;
        var arm = new GameObject("arm", body).transform;
        arm.localPosition = new Vector3(1, 0, 0);
        // This read matters: without an earlier world position to hold on to, the checks below
        // could not catch a stale one.
        Near(new Vector3(1, 0, 0), arm.position);
        int seen = arm.Version;

        root.position = new Vector3(0, 0, 5);
        Assert.NotEqual(seen, arm.Version);
        Near(new Vector3(1, 0, 5), arm.position);
        body.localRotation = Transform.EulerToQuaternion(new Vector3(0, 90, 0));
        // Heading 90 turns the arm's offset from +X to +Z, so it lies one unit beyond the root: 5
        // + 1 = 6.
        Near(new Vector3(0, 0, 6), arm.position);
        Near(new Vector3(0, 0, 1), arm.right);
        // The point is the body's own place, one unit back along the arm's right, hence -1.
        Near(new Vector3(-1, 0, 0), arm.InverseTransformPoint(new Vector3(0, 0, 5)));

        // A parent that has moved less than the old one must not bring back the old cached place.
        var other = new GameObject("other").transform;
        other.position = new Vector3(-3, 0, 0);
        int before = arm.Version;
        arm.SetParent(other);
        // Must be greater, not just different, so that it cannot match a version seen earlier.
        Assert.True(arm.Version > before, $"version {arm.Version} after {before}");
        // SetParent keeps the local position, not the world one: -3 + 1 = -2.
        Near(new Vector3(-2, 0, 0), arm.position);
        arm.position = new Vector3(10, 0, 0);
        // The local value is 10 - (-3) = 13, compared to three decimals.
        Assert.Equal(13f, arm.localPosition.X, 3);
        Near(new Vector3(10, 0, 0), arm.position);
    }
}
