/*
 * Compares the spatial helpers with angles, distances and rotations that can be worked out by
 * hand, in a space where +Z is forward and +X is right. The geometry tests are plain function
 * calls. The debug shapes and the screen test need a HeadlessHost, because they build scene
 * objects, and a renderer counts as visible only after frames have run.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.Framework;

public class ThreeDUtilityTests
{
    /// <summary>
    /// The sign tells the side: (1, 0, 1) lies 45 degrees to the right, its mirror image gives -45,
    /// and a point straight behind gives 180. A point at the viewer's own position gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, 45)]
    [InlineData(-1, 0, 1, -45)]
    [InlineData(0, 0, -1, 180)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(3, 0, 0, 90)]
    public void Look_angles_are_positive_to_the_right_of_forward(float x, float y, float z, float expected)
        => Assert.Equal(expected, zu_3DUtility.LookAtAngle(Vector3.Zero, Vector3.UnitZ, new Vector3(x, y, z)), 3);

    /// <summary>
    /// Without their heights the offset is (1, 0, 1) and the forward (0, 0, 1), which leaves 45
    /// degrees.
    /// </summary>
    [Fact]
    public void The_horizontal_look_angle_ignores_height()
        => Assert.Equal(45f, zu_3DUtility.LookAtAngleHorizontal(new Vector3(0, 5, 0), new Vector3(0, 0.3f, 1), new Vector3(1, -2, 1)), 3);

    /// <summary>
    /// The cross product of X and Z points along -Y, so the quarter turn is negative around +Y and
    /// positive around -Y.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, -90)]
    [InlineData(0, -1, 0, 90)]
    public void Angles_around_an_axis_are_signed_by_the_axis(float ax, float ay, float az, float expected)
        => Assert.Equal(expected, zu_3DUtility.AngleAroundAxis(Vector3.UnitX, Vector3.UnitZ, new Vector3(ax, ay, az)), 3);

    [Fact]
    public void Vectors_ranges_and_rays()
    {
        Assert.Equal(new Vector3(3, 0, -2), zu_3DUtility.HorizontalVector(new Vector3(3, 5, -2)));
        // A 3-4-5 triangle puts the point at exactly 5, so the limit is inclusive; 4.99 already
        // fails.
        Assert.True(zu_3DUtility.WithinRange(Vector3.Zero, new Vector3(3, 4, 0), 5, out float d));
        Assert.Equal(5f, d);
        Assert.False(zu_3DUtility.WithinRange(Vector3.Zero, new Vector3(3, 4, 0), 4.99f, out _));
        var ray = new Ray(new Vector3(1, 0, 0), Vector3.UnitZ);
        Assert.Equal(0f, zu_3DUtility.DistanceToRay(ray, new Vector3(1, 0, 7)));
        // A point behind the origin still gives 0, so the distance is measured to the endless line
        // and not from the ray's start.
        Assert.Equal(0f, zu_3DUtility.DistanceToRay(ray, new Vector3(1, 0, -7)));
        Assert.Equal(2f, zu_3DUtility.DistanceToRay(ray, new Vector3(1, 2, 3)), 5);
        for (int i = 0; i < 50; i++) Assert.Equal(1f, zu_3DUtility.RandomHorizontalDirection().Length(), 4);
    }

    [Fact]
    public void A_bone_follows_the_look_direction_by_its_amount()
    {
        var original = Rotations.Euler(10, 20, 0);
        var relative = Rotations.Euler(0, 0, 5);
        var parent = Rotations.Euler(0, 30, 0);
        // With an amount of 0 the look direction and the parent have no effect, leaving the
        // original rotation times the relative one.
        var unmoved = zu_3DUtility.GetBoneLookRotationInWorldSpace(original, parent, new Vector3(1, 0.5f, 0), 0, Vector3.UnitZ, Vector3.UnitY, relative);
        AssertSame(original * relative, unmoved);

        // Fully turned: the rest direction in world space is carried onto the look direction.
        var look = Vector3.Normalize(new Vector3(1, 0, 1));
        var turned = zu_3DUtility.GetBoneLookRotationInWorldSpace(Quaternion.Identity, Quaternion.Identity, look, 1, Vector3.UnitZ, Vector3.UnitY, Quaternion.Identity);
        var forward = Vector3.Transform(Vector3.UnitZ, turned);
        Assert.Equal(look.X, forward.X, 4);
        Assert.Equal(look.Z, forward.Z, 4);
    }

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the absolute dot product is
    /// compared with 1 instead of the four components.
    /// </summary>
    static void AssertSame(Quaternion expected, Quaternion actual)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"{expected} vs {actual}");

    [Fact]
    public void Debug_primitives_hang_from_a_pivot_when_offset()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Hand");
        var pointer = zu_3DUtility.DebugPointer(parent.Transform);
        Assert.Equal("DebugSphere", pointer.Name);
        // The pointer is offset from its parent, so the returned object is a pivot carrying the
        // name and the visible shape is its child. The ball has no offset and therefore no child.
        var rod = pointer.Transform.GetChild(0);
        Assert.Equal("Sphere", rod.Object.Name);
        Assert.Equal(new Vector3(0, 0, 1), rod.LocalPosition);
        Assert.Equal(new Vector3(0.01f, 0.01f, 3), rod.LocalScale);
        Assert.Same(parent.Transform, pointer.Transform.Parent);
        Assert.Equal(new Color(1, 1, 0, 0.75f), rod.Object.Get<MeshRenderer>()!.SharedMaterial!.Color);
        var ball = zu_3DUtility.DebugBall(null);
        Assert.Equal("DebugSphere", ball.Name);
        Assert.Equal(0, ball.Transform.ChildCount);
    }

    [Fact]
    public void On_screen_needs_a_drawn_renderer_in_front_of_the_camera()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Camera").Add<Camera>();
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0, 0, 5);
        var renderer = box.Add<MeshRenderer>().UseShape(PrimitiveShape.Box);
        // No frame has been drawn, so the renderer is not visible and the out position stays zero,
        // even though the box is in front of the camera.
        Assert.False(zu_3DUtility.OnScreen(camera, renderer, box.Transform.Position, out var none));
        Assert.Equal(Vector3.Zero, none);
        host.Run(2);
        Assert.True(renderer.IsVisible);
        Assert.True(zu_3DUtility.OnScreen(camera, renderer, box.Transform.Position, out var onScreen));
        Assert.Equal(5f, onScreen.Z, 3);
        // The renderer is still visible, so it is the position that fails. Here the out value is
        // filled in, and its negative Z marks a point behind the camera.
        Assert.False(zu_3DUtility.OnScreen(camera, renderer, new Vector3(0, 0, -5), out var behind));
        Assert.True(behind.Z < 0);
    }
}
