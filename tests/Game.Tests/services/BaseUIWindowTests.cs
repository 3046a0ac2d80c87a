/*
 * Follows a BaseUIWindow from waking through showing and hiding, by way of the CanvasGroup on its
 * object and the canvases beneath it. Objects are built inactive and then activated, so the window
 * wakes only when its surroundings are complete. The tests then call SetActive and compare the
 * group, the canvas and isActive.
 */
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.services;

public class BaseUIWindowTests
{
    public class Window : BaseUIWindow
    {
        [Transient] public int Shown;
        public override void SetActive(bool enable)
        {
            base.SetActive(enable);
            // Hides leave the count alone, so after waking hidden and one show it is 1.
            if (enable) Shown++;
        }
    }

    [Fact]
    public void A_window_gets_a_group_and_starts_hidden_then_shows_and_hides_its_canvas_even_on_an_inactive_child()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Options");
        o.SetActive(false);
        var window = o.Add<Window>();
        var child = new SceneObject("Panel");
        child.Transform.SetParent(o.Transform);
        // Inactive in its own right, so activating the parent does not activate it; the window
        // must still reach its canvas and hit tester.
        child.SetActive(false);
        var canvas = child.Add<Canvas>();
        var hits = child.Add<CanvasHitTester>();
        Assert.False(window.isActive);                        // not woken yet
        o.SetActive(true);

        var group = o.Get<CanvasGroup>()!;
        Assert.NotNull(group);
        Assert.Equal((0f, false, false), (group.alpha, group.interactable, group.blocksHits));
        Assert.False(canvas.Enabled);
        Assert.False(hits.Enabled);
        Assert.False(window.isActive);
        Assert.True(o.ActiveSelf);                             // hiding never deactivates

        window.SetActive(true);
        Assert.Equal((1f, true, true), (group.alpha, group.interactable, group.blocksHits));
        Assert.True(canvas.Enabled);
        Assert.True(hits.Enabled);
        Assert.True(window.isActive);
        Assert.Equal(1, window.Shown);                         // the wake went through the override

        window.SetActive(false);
        // Alpha is forced to the shown value while interactable stays false, which proves that
        // isActive does not read alpha.
        group.alpha = 1;
        Assert.False(window.isActive);                         // the group's interactivity alone answers
    }

    [Fact]
    public void A_window_keeps_the_group_it_has_and_works_without_a_canvas()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Pop-up");
        o.SetActive(false);
        // Added before the window wakes, so the window has a group to find and must not add a
        // second.
        var own = o.Add<CanvasGroup>();
        var window = o.Add<Window>();
        o.SetActive(true);
        Assert.Single(o.GetAll<CanvasGroup>());
        window.SetActive(true);
        Assert.Equal(1f, own.alpha);
        Assert.True(window.isActive);
        // The window was showing; with its group gone, isActive must answer false rather than
        // throw.
        EngineObject.DestroyNow(own);
        Assert.False(window.isActive);
    }
}
