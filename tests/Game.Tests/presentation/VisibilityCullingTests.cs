/*
 * Runs an OcclusionChecker on a camera in a headless host and checks what it tells listeners
 * placed before and behind that camera. Each test opens its TestData and HeadlessHost, makes the
 * checker, then the watched objects, and steps frames so that reports arrive. Listener pairs each
 * component with a list filled by its event handlers, so both the order and the number of reports
 * can be asserted. Renderers and conditions are read directly, before and after the steps.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.services;

namespace Fallow.Game.Tests.presentation;

/// Listeners told by the camera's checker whether they are seen: start reports, changes, the renderer
/// switch, the condition and a crowd beyond the first table.
public class VisibilityCullingTests
{
    /// <summary>
    /// The camera keeps its default pose, so the sign of Z alone decides: 10 is in front of it and
    /// -10 is behind.
    /// </summary>
    static readonly Vector3 InView = new(0, 0, 10), Behind = new(0, 0, -10);

    static OcclusionChecker Checker()
    {
        var camera = new SceneObject("Camera");
        camera.Add<Camera>();
        return camera.Add<OcclusionChecker>();
    }

    /// <summary>
    /// One report leaves two entries, the one-sided event's first and then the changed flag: going
    /// out of sight gives "unseen", "false".
    /// </summary>
    static (OcclusionCheckListener listener, List<string> heard) Listener(Vector3 at, bool active = true)
    {
        var o = new SceneObject("Watched");
        o.Transform.Position = at;
        if (!active) o.SetActive(false);
        var l = o.Add<OcclusionCheckListener>();
        var heard = new List<string>();
        l.OnBecomeVisible.AddListener(() => heard.Add("seen"));
        l.OnBecomeInvisible.AddListener(() => heard.Add("unseen"));
        l.OnVisibilityChanged.AddListener(v => heard.Add(v ? "true" : "false"));
        return (l, heard);
    }

    [Fact]
    public void Each_listener_gets_one_start_report_then_one_per_change()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var checker = Checker();
        var (front, frontHeard) = Listener(InView);
        var (back, backHeard) = Listener(Behind);
        checker.RegisterListener(front);          // a second registration in the same frame
        host.Step();
        host.Step();
        Assert.True(front.IsVisible);
        Assert.False(back.IsVisible);
        Assert.Equal(new[] { "unseen", "false" }, backHeard);
        Assert.Equal(1, frontHeard.Count(h => h == "seen"));
        // Two, not three: registering front again added no second entry.
        Assert.Equal(2, checker.ListenerCount);

        // Emptied so that the next assertion sees only what the move behind the camera causes.
        frontHeard.Clear();
        front.Transform.Position = Behind;
        host.Step();
        host.Step();
        Assert.Equal(new[] { "unseen", "false" }, frontHeard);

        // Enabled and disabled within one frame: never reported.
        var (brief, briefHeard) = Listener(InView);
        brief.Enabled = false;
        host.Step();
        Assert.Empty(briefHeard);
        Assert.Equal(2, checker.ListenerCount);
    }

    [Fact]
    public void Renderers_follow_visibility_and_the_inverse_condition_holds_before_any_report()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        Checker();
        var outside = new SceneObject("Outside");
        // Kept inactive while it is put together, so its components wake at SetActive(true), with
        // the inverse flag already set.
        outside.SetActive(false);
        outside.Transform.Position = Behind;
        var renderer = outside.Add<MeshRenderer>().UseShape(PrimitiveShape.Box);
        outside.Add<OcclusionCheckListener>();
        outside.Add<RendererDisabler>();
        var hidden = outside.Add<IsVisibleCondition>();
        hidden.inverse = true;
        var seen = new SceneObject("Seen");
        seen.Transform.Position = InView;
        // The test adds no OcclusionCheckListener to this object, yet the condition must still
        // turn true once the checker has run.
        var visibleCondition = seen.Add<IsVisibleCondition>();
        outside.SetActive(true);
        Assert.True(hidden.IsSatisfied());       // nothing reported yet: counts as out of sight
        Assert.False(visibleCondition.IsSatisfied());
        host.Step();
        Assert.False(renderer.Enabled);
        Assert.True(hidden.IsSatisfied());
        host.Step();
        Assert.True(visibleCondition.IsSatisfied());

        outside.Transform.Position = InView;
        host.Step();
        host.Step();
        Assert.True(renderer.Enabled);
        Assert.False(hidden.IsSatisfied());
    }

    [Fact]
    public void More_listeners_than_the_first_table_holds_are_all_tracked()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var checker = Checker();
        // Even indices are in view and odd ones behind, 750 of each. ToList creates the objects
        // now and once; a lazy sequence would make them only when read, and new ones at each
        // reading.
        var crowd = Enumerable.Range(0, 1500).Select(i => Listener(i % 2 == 0 ? InView : Behind).listener).ToList();
        host.Step();
        host.Step();
        Assert.Equal(1500, checker.ListenerCount);
        for (int i = 0; i < crowd.Count; i++) Assert.Equal(i % 2 == 0, crowd[i].IsVisible);
    }
}
