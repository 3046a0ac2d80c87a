/*
 * Follow a few bounding spheres through a VisibilityGroup tied to one camera. Each host step
 * compares the spheres with the camera's view and raises StateChanged only for those whose
 * visibility differs from the step before. The test collects these events and clears the list
 * between steps.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Rendering;

public class VisibilityGroupTests
{
    [Fact]
    public void Spheres_report_only_changes_of_visibility()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("cam").Add<Camera>();
        using var group = new VisibilityGroup { TargetCamera = cam };
        var spheres = new BoundingSphere[10];
        spheres[0] = new(new Vector3(0, 0, 10), 1);
        spheres[1] = new(new Vector3(0, 0, -10), 1);
        // From z = -1.2 a radius of 1.5 reaches forward to z = 0.3.
        spheres[2] = new(new Vector3(0, 0, -1.2f), 1.5f);   // behind, but its radius reaches over the near plane
        group.SetBoundingSpheres(spheres);
        group.SphereCount = 3;
        var changes = new List<VisibilityChange>();
        group.StateChanged += changes.Add;

        host.Step();
        // Spheres count as invisible at first, so sphere 1, which stays behind the camera, raises
        // nothing.
        Assert.Equal(new[] { new VisibilityChange(0, false, true), new VisibilityChange(2, false, true) }, changes);
        Assert.True(group.IsVisible(0) && !group.IsVisible(1));

        changes.Clear();
        host.Step();
        Assert.Empty(changes);

        spheres[0].position = new Vector3(0, 0, -30);        // the table is read in place
        host.Step();
        Assert.Equal(new[] { new VisibilityChange(0, true, false) }, changes);
        Assert.True(changes[0].HasBecomeInvisible);
        // Index 7 lies inside the array but beyond the SphereCount of 3, and the answer is simply
        // false.
        Assert.False(group.IsVisible(7));
    }
}
