/*
 * Checks the rotation conventions of Transform and the arithmetic of its parent chain. The
 * theories run over a shared table of angles and need no engine, since the conversions are static;
 * the facts build a HeadlessHost first because they create game objects. Results are compared by
 * distance or by angle with a tolerance, as float trigonometry does not give exact values. The
 * last test covers the order of children and lookup by name or path.
 */
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;

namespace Pelmora.Platform.Tests.Scenes;

[Collection("Engine")]
public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Gives the angle in degrees between two rotations. Abs is needed because q and -q are the
    /// same rotation, and the clamp because rounding can push the dot product above 1, where Acos
    /// returns NaN. For identity against a half turn the dot is 0, so 2 * acos(0) is 180 degrees.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Includes x at 90 and 270, where y and z turn about the same axis and many pairs give one
    /// rotation.
    /// </summary>
    public static TheoryData<float, float, float> Eulers => new()
    {
        { 90, 0, 0 }, { 270, 30, 0 }, { 90, 45, 10 }, { 0, 0, 90 }, { 0, 0, 180 }, { 0, 0, 270 }, { 30, 0, 0 }, { 0, 45, 0 }, { 10, 20, 30 }, { 80, 170, 260 }, { 300, 15, 45 },
    };

    [Theory]
    [MemberData(nameof(Eulers))]
    public void Euler_angles_and_quaternions_round_trip(float x, float y, float z)
    {
        var q = Transform.EulerToQuaternion(new Vector3(x, y, z));
        var back = Transform.QuaternionToEuler(q);
        // Compares rotations rather than angles, so it holds even where the angles that come back
        // differ from those put in.
        Assert.True(AngleBetween(q, Transform.EulerToQuaternion(back)) < 0.01f, $"{back}");
        // The rows with x at 90 or 270 are left out, as their angles are not unique. The others
        // must come back in the 0 to 360 form, so 260 may not return as -100.
        if (x is < 90 or > 270) Near(new Vector3(x, y, z), back, 0.01f);
    }

    [Theory]
    [MemberData(nameof(Eulers))]
    public void Euler_angles_apply_z_then_x_then_y(float x, float y, float z)
    {
        var q = Transform.EulerToQuaternion(new Vector3(x, y, z));
        const float D = MathF.PI / 180f;
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: z, then x,
        // then y.
        var m = Matrix4x4.CreateRotationZ(z * D) * Matrix4x4.CreateRotationX(x * D) * Matrix4x4.CreateRotationY(y * D);
        var p = new Vector3(1, 2, 3);
        Near(Vector3.Transform(p, m), Vector3.Transform(p, q));
    }

    [Fact]
    public void Rotation_about_the_view_axis_turns_x_into_y()
    {
        _ = new HeadlessHost();
        var t = new GameObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, 90);
        Near(new Vector3(0, 1, 0), t.TransformPoint(Vector3.UnitX));
    }

    [Fact]
    public void World_positions_under_rotated_and_scaled_parents()
    {
        _ = new HeadlessHost();
        var root = new GameObject("root").Transform;
        root.LocalPosition = new Vector3(10, 0, 0);
        root.LocalEulerAngles = new Vector3(0, 0, 90);
        root.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("child").Transform;
        child.SetParent(root, false);
        child.LocalPosition = new Vector3(1, 0, 0);
        child.LocalEulerAngles = new Vector3(0, 0, 90);
        var grand = new GameObject("grand").Transform;
        grand.SetParent(child, false);
        grand.LocalPosition = new Vector3(1, 0, 0);

        // The child's (1,0,0) is scaled to (2,0,0), turned 90 degrees to (0,2,0) and moved by 10
        // in x, which gives (10,2,0).
        Near(new Vector3(10, 2, 0), child.Position);
        // In root space grand sits at (1,0,0) + (0,1,0) = (1,1,0); scaling gives (2,2,0), the turn
        // (-2,2,0) and the move (8,2,0).
        Near(new Vector3(8, 2, 0), grand.Position); // child faces -x in the world, scaled by 2
        Assert.Equal(180f, grand.EulerAngles.Z, 2);
        Assert.True(AngleBetween(Transform.EulerToQuaternion(new Vector3(0, 0, 180)), grand.Rotation) < 0.01f);
        Near(new Vector3(2, 2, 1), grand.LossyScale);

        // Setting world values goes through the parents.
        grand.Position = new Vector3(0, 0, 0);
        Near(Vector3.Zero, grand.Position);
        grand.Rotation = Quaternion.Identity;
        Assert.Equal(0f, grand.EulerAngles.Z, 2);
        // The two parents add 90 degrees each, so a world rotation of identity needs a local half
        // turn to cancel them.
        Assert.True(grand.LocalEulerAngles.Z is > 179.9f and < 180.1f);

        // Re-parenting keeps the world pose when asked.
        var before = grand.Position;
        grand.SetParent(null, true);
        Near(before, grand.Position);
        grand.SetParent(root, true);
        Near(before, grand.Position);
        // With the world position at the origin, the local position under root is (0,5,0): doubled
        // to (0,10,0), turned to (-10,0,0), then moved by 10 back to the origin.
        Near(before, root.TransformPoint(grand.LocalPosition));
        Near(grand.LocalPosition, root.InverseTransformPoint(before));
    }

    [Fact]
    public void Hierarchy_order_find_and_sibling_index()
    {
        _ = new HeadlessHost();
        var root = new GameObject("root").Transform;
        foreach (var n in new[] { "a", "b", "c" }) new GameObject(n).Transform.SetParent(root, false);
        new GameObject("deep").Transform.SetParent(root.Find("b")!, false);
        Assert.Equal("deep", root.Find("b/deep")!.GameObject.Name);
        // Find takes a name among the direct children or a path from them; FindDeep is what
        // searches further down.
        Assert.Null(root.Find("deep"));
        Assert.Equal("deep", root.FindDeep("deep")!.GameObject.Name);
        root.Find("c")!.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], root.Children.Select(t => t.GameObject.Name));
        root.Find("c")!.SetAsLastSibling();
        // The order is a, b, c after the line above, and moving a to index 1 gives b, a, c.
        root.Find("a")!.SetSiblingIndex(1);
        Assert.Equal(["b", "a", "c"], root.Children.Select(t => t.GameObject.Name));
        Assert.Equal(2, root.Find("c")!.GetSiblingIndex());
        // Parenting root under its own descendant would close a loop in the hierarchy, so it must
        // throw.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(root.Find("b/deep")));
    }
}
