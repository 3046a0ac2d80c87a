/*
 * Checks which levels of an LODGroup each camera draws: by its own distance, by a forced level, or
 * all of them once the group is off. The helpers build the scene, host.Step renders it, and Drawn
 * searches that camera's pass in RenderModule.LastFrame.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Rendering;

public class LODGroupTests
{
    static Camera MakeCamera(Vector3 at, string name)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.Add<Camera>();
    }

    static MeshRenderer Box(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.Add<MeshRenderer>().UseShape(PrimitiveShape.Box);
    }

    /// <summary>
    /// Recognises a renderer by its exact world matrix. That is why coarse stands at z 0.01: at the
    /// same pose as detailed the two could not be told apart.
    /// </summary>
    static bool Drawn(Camera cam, Renderer r)
    {
        var pass = RenderModule.LastFrame.PassOf(cam)!;
        foreach (var d in pass.Opaque) if (d.World == r.Transform.LocalToWorld) return true;
        return false;
    }

    [Fact]
    public void Each_camera_draws_the_level_its_distance_picks_until_a_level_is_forced()
    {
        using var host = new HeadlessHost();
        var near = MakeCamera(new(0, 0, -5), "near");
        var far = MakeCamera(new(0, 0, -30), "far");
        var beyond = MakeCamera(new(0, 0, -100), "beyond");
        var detailed = Box("detailed", new(0, 0, 0));
        var coarse = Box("coarse", new(0, 0, 0.01f));
        var group = new SceneObject("group").Add<LODGroup>();
        // The levels reach to 10 and 50 units, so the cameras 5, 30 and 100 away get detailed,
        // coarse and nothing.
        group.SetLevels(new LODLevel(10, detailed), new LODLevel(50, coarse));
        host.Step();
        Assert.True(Drawn(near, detailed)); Assert.False(Drawn(near, coarse));
        Assert.False(Drawn(far, detailed)); Assert.True(Drawn(far, coarse));
        Assert.False(Drawn(beyond, detailed)); Assert.False(Drawn(beyond, coarse));

        // A forced level overrides distance for each camera, even the one past the last level's
        // reach.
        group.ForceLevel(0);
        host.Step();
        foreach (var cam in new[] { near, far, beyond }) { Assert.True(Drawn(cam, detailed)); Assert.False(Drawn(cam, coarse)); }

        group.ForceLevel(-1);
        Assert.Equal(-1, group.ForcedLevel);
        host.Step();
        Assert.False(Drawn(far, detailed)); Assert.True(Drawn(far, coarse));

        // A group switched off no longer decides: every renderer draws.
        group.Enabled = false;
        host.Step();
        Assert.True(Drawn(far, detailed)); Assert.True(Drawn(far, coarse));
    }

    [Fact]
    public void A_level_outside_the_list_means_automatic()
    {
        using var host = new HeadlessHost();
        var group = new SceneObject("group").Add<LODGroup>();
        group.SetLevels(new LODLevel(10, Box("a", Vector3.Zero)));
        // The list holds only index 0, so 3 is turned into -1, the value for automatic.
        group.ForceLevel(3);
        Assert.Equal(-1, group.ForcedLevel);
    }
}
