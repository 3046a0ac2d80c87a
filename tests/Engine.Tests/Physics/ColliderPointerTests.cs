/*
 * Steps a headless host by hand while feeding it mouse, touch and key input, then compares what a
 * listener on a box collider heard. PointerLog records each callback in order, so one list shows
 * both which events came and how often. The second test raises the static low-memory event
 * directly.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Physics;

/// The pointer over colliders through the main camera, and the low-memory notice.
public class ColliderPointerTests
{
    class PointerLog : Behaviour, IColliderPointerListener
    {
        public readonly List<string> Heard = new();
        public void PointerEntered() => Heard.Add("enter");
        public void PointerExited() => Heard.Add("exit");
        public void PointerPressed() => Heard.Add("press");
    }

    [Fact]
    public void The_hit_object_hears_enter_press_and_exit_and_a_touch_counts_as_the_pointer()
    {
        using var host = new HeadlessHost();
        InputFeed.ReleaseAll();
        var camera = new SceneObject("Camera") { Tag = "MainCamera" };
        camera.Add<Camera>();
        var box = Build.Box(new Vector3(0, 0, 10), new Vector3(2, 2, 2), "box");
        var log = box.Object.Add<PointerLog>();
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        // Starts in a corner, off the box, so the first step proves that nothing is heard without
        // a hit.
        InputFeed.SetMouse(new Vector2(2, 2), Vector2.Zero);
        host.Step();
        Assert.Empty(log.Heard);
        InputFeed.SetMouse(centre, Vector2.Zero);
        host.Step();
        InputFeed.Press(Key.Mouse0);
        host.Step();
        // The button is still down in this second step, yet only one "press" is expected.
        host.Step();
        InputFeed.SetMouse(new Vector2(2, 2), Vector2.Zero);
        host.Step();
        Assert.Equal(new[] { "enter", "press", "exit" }, log.Heard);
        Assert.Null(ColliderPointer.Over);

        log.Heard.Clear();
        // The mouse is still in the corner, so only the touch can cause this enter and press.
        InputFeed.TouchBegin(0, centre);
        host.Step();
        Assert.Equal(new[] { "enter", "press" }, log.Heard);
        InputFeed.ReleaseAll();
    }

    [Fact]
    public void The_low_memory_notice_reaches_every_listener_even_past_a_failing_one()
    {
        using var host = new HeadlessHost();
        int heard = 0;
        // The throwing listener subscribes first; a plain multicast call would stop there and
        // leave heard at 0.
        Action failing = () => throw new InvalidOperationException("listener"), counting = () => heard++;
        SystemMemory.LowMemory += failing;
        SystemMemory.LowMemory += counting;
        try
        {
            SystemMemory.RaiseLowMemory();
            Assert.Equal(1, heard);
        }
        finally
        {
            SystemMemory.LowMemory -= failing;
            SystemMemory.LowMemory -= counting;
        }
    }
}
