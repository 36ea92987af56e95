/*
 * Checks the pose arithmetic of Transform: Euler angles in degrees to rotations and back, local to
 * world through a parent, reparenting, look rotations and refused input. Tests place objects in
 * Scene, set one side of the pose and read the other. The expected numbers rest on these axes:
 * forward is +Z, up is +Y, and a yaw of 90 turns forward to +X and right to -Z. AngleGap and
 * SameTurn compare angles and rotations that can be written in more than one way.
 */
using System.Numerics;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Tests.Scenes;

public class TransformTests : EngineTest
{
    /// <summary>
    /// Gives the shorter way round the circle, in degrees: 359.995 against 0 differs by 359.995,
    /// and 360 minus that leaves 0.005.
    /// </summary>
    static float AngleGap(float a, float b)
    {
        var d = MathF.Abs(a - b) % 360f;
        return MathF.Min(d, 360f - d);
    }

    /// <summary>Two quaternions that turn things the same way (q and -q included).</summary>
    static void SameTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each pitch here lies less than 90 degrees from level (300 is -60, 271 is -89). Past that,
    /// the same rotation can be written as another set of angles, and reading back could not be
    /// expected to return the ones set.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 180, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(0, 359, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(330, 0, 0)]
    [InlineData(0, 0, 90)]
    [InlineData(0, 0, 180)]
    [InlineData(0, 0, 270)]
    [InlineData(0, 0, 359)]
    [InlineData(10, 20, 30)]
    [InlineData(300, 200, 100)]
    [InlineData(45, 359, 359)]
    [InlineData(89, 45, 10)]
    [InlineData(271, 120, 60)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var obj = Scene.CreateObject("Turned");
        obj.Transform.LocalEulerAngles = new Vector3(x, y, z);

        var e = obj.Transform.LocalEulerAngles;

        Assert.True(AngleGap(x, e.X) < 0.01f && AngleGap(y, e.Y) < 0.01f && AngleGap(z, e.Z) < 0.01f, $"({x}, {y}, {z}) read back as {e}");
        Assert.InRange(e.X, 0f, 359.9999f);
        Assert.InRange(e.Y, 0f, 359.9999f);
        Assert.InRange(e.Z, 0f, 359.9999f);
    }

    /// <summary>
    /// Whole turns are added or taken off until the angle is in range: 765 - 720 = 45 and -450 +
    /// 720 = 270.
    /// </summary>
    [Theory]
    [InlineData(-90, 0, 0, 270, 0, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, 0, -1, 0, 0, 359)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(0, 720 + 45, 0, 0, 45, 0)]
    [InlineData(0, -450, 0, 0, 270, 0)]
    [InlineData(-30, -60, -90, 330, 300, 270)]
    public void Euler_angles_outside_the_range_come_back_normalised(float x, float y, float z, float ex, float ey, float ez)
    {
        var obj = Scene.CreateObject("Turned");
        obj.Transform.EulerAngles = new Vector3(x, y, z);

        var e = obj.Transform.EulerAngles;

        Assert.True(AngleGap(ex, e.X) < 0.01f && AngleGap(ey, e.Y) < 0.01f && AngleGap(ez, e.Z) < 0.01f, $"({x}, {y}, {z}) read back as {e}");
        Assert.InRange(e.Y, 0f, 359.9999f);
    }

    /// <summary>
    /// At a pitch of 90 or 270, yaw and roll turn about the same line, so many angle sets give one
    /// rotation. The angles read back may differ from those set, so the rotations made from them
    /// are compared instead.
    /// </summary>
    [Theory]
    [InlineData(90, 0, 0)]
    [InlineData(270, 30, 0)]
    [InlineData(90, 45, 20)]
    public void Euler_angles_at_straight_up_or_down_give_back_the_same_rotation(float x, float y, float z)
    {
        var q = Transform.FromEuler(new Vector3(x, y, z));

        SameTurn(q, Transform.FromEuler(Transform.ToEuler(q)));
    }

    /// <summary>
    /// The first row is a rounding edge: -0.00001 + 360 is nearer to 360 than to the float below
    /// it, so plain addition would return 360, which is out of range.
    /// </summary>
    [Theory]
    [InlineData(-0.00001f, 0f)]
    [InlineData(-360f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(-1f, 359f)]
    public void Normalize_keeps_angles_inside_0_to_360(float input, float expected)
    {
        var n = Transform.Normalize(input);
        Assert.InRange(n, 0f, 359.9999f);
        Assert.True(AngleGap(expected, n) < 1e-3f, $"{input} → {n}");
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked_and_the_local_pose_otherwise()
    {
        var parent = Scene.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var kept = Scene.CreateObject("Kept");
        kept.Transform.Position = new Vector3(1, 2, 3);
        kept.Transform.EulerAngles = new Vector3(0, 30, 0);
        kept.Transform.SetParent(parent.Transform, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        Near(new Vector3(0, 30, 0), kept.Transform.EulerAngles);
        // The local yaw is the world yaw less the parent's: 30 - 90 = -60, read as 300.
        Near(new Vector3(0, 300, 0), kept.Transform.LocalEulerAngles);

        var moved = Scene.CreateObject("Moved");
        moved.Transform.Position = new Vector3(1, 0, 0);
        moved.Transform.SetParent(parent.Transform, keepWorldPose: false);
        Near(new Vector3(1, 0, 0), moved.Transform.LocalPosition);
        // One local unit along +X is two world units along -Z once the parent is turned 90° and scaled 2.
        Near(new Vector3(10, 0, -2), moved.Transform.Position);
        Near(new Vector3(0, 90, 0), moved.Transform.EulerAngles);

        moved.Transform.SetParent(null, keepWorldPose: true);
        Near(new Vector3(10, 0, -2), moved.Transform.Position);
        Assert.Contains(moved, Scene.Roots);
    }

    [Fact]
    public void Moving_a_parent_moves_its_children_and_a_cycle_is_refused()
    {
        var parent = Scene.CreateObject("Parent");
        var child = Scene.CreateObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Reads the world position once before the parent moves, so that a result kept from this
        // read would fail the check below.
        _ = child.Transform.Position;

        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(new Vector3(6, 0, 0), child.Transform.Position);

        // The refused call leaves parent a root and reports the error; with a cycle, a walk up
        // through the parents would have no end.
        parent.Transform.SetParent(child.Transform);
        Assert.Null(parent.Transform.Parent);
        Assert.Contains(Errors(), e => e.Contains("cannot parent Parent under its own child"));
    }

    [Theory]
    [InlineData(0, 0, 1, 0)]
    [InlineData(1, 0, 0, 90)]
    [InlineData(0, 0, -1, 180)]
    [InlineData(-1, 0, 0, 270)]
    public void Look_rotation_points_forward_at_the_target_with_up_kept_up(float dx, float dy, float dz, float yaw)
    {
        var obj = Scene.CreateObject("Looker");
        obj.Transform.Position = new Vector3(3, 1, 3);

        obj.Transform.LookAt(obj.Transform.Position + new Vector3(dx, dy, dz) * 4f);

        Near(Vector3.Normalize(new Vector3(dx, dy, dz)), obj.Transform.Forward);
        Assert.True(obj.Transform.Up.Y > 0.999f);
        Assert.True(AngleGap(yaw, obj.Transform.EulerAngles.Y) < 0.01f);
    }

    [Fact]
    public void Look_rotation_straight_up_or_at_itself_stays_valid()
    {
        // Forward and up are parallel here, so their cross product is zero and gives no sideways
        // axis; the result must still turn +Z to +Y.
        var up = Transform.LookRotation(Vector3.UnitY, Vector3.UnitY);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, up));

        SameTurn(Quaternion.Identity, Transform.LookRotation(Vector3.Zero, Vector3.UnitY));

        var obj = Scene.CreateObject("Looker");
        obj.Transform.EulerAngles = new Vector3(0, 45, 0);
        // Looking at one's own position gives no direction. The yaw of 45 is kept, where
        // LookRotation given a zero vector returns identity.
        obj.Transform.LookAt(obj.Transform.Position);
        Near(new Vector3(0, 45, 0), obj.Transform.EulerAngles);
    }

    [Fact]
    public void Points_and_directions_go_to_world_and_back()
    {
        var parent = Scene.CreateObject("Parent");
        parent.Transform.Position = new Vector3(0, 5, 0);
        parent.Transform.LocalScale = new Vector3(3, 3, 3);
        var obj = Scene.CreateObject("Obj", parent.Transform);
        obj.Transform.LocalPosition = new Vector3(1, 0, 0);
        obj.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        // The object sits at (3, 5, 0); its forward is world +X and the parent's scale stretches it to 3 units.
        Near(new Vector3(6, 5, 0), obj.Transform.TransformPoint(new Vector3(0, 0, 1)));
        // A direction is turned but not scaled or moved, so it keeps length 1 under the parent's
        // scale of 3, unlike the point above.
        Near(new Vector3(1, 0, 0), obj.Transform.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(0, 0, 1), obj.Transform.InverseTransformPoint(new Vector3(6, 5, 0)));
        Near(Vector3.UnitZ, obj.Transform.InverseTransformDirection(Vector3.UnitX));
        Near(Vector3.UnitX, obj.Transform.Forward);
        Near(-Vector3.UnitZ, obj.Transform.Right);
    }

    [Fact]
    public void Non_finite_values_are_refused_and_the_pose_is_kept()
    {
        var obj = Scene.CreateObject("Obj");
        obj.Transform.Position = new Vector3(1, 2, 3);

        obj.Transform.Position = new Vector3(float.NaN, 0, 0);
        // A quaternion of zeros has no length to normalise and so describes no turn; the rotation
        // stays at identity.
        obj.Transform.LocalRotation = new Quaternion(0, 0, 0, 0);

        Near(new Vector3(1, 2, 3), obj.Transform.Position);
        SameTurn(Quaternion.Identity, obj.Transform.Rotation);
        Assert.Contains(Errors(), e => e.Contains("refused non-finite position on Obj"));
    }
}
