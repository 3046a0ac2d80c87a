/*
 * Checks how pointer input reaches UI objects: presses, clicks, drags, drops, scrolling, enter and
 * exit, and touches. The fixture plays the mouse while touches go in through InputFeed, and the
 * event system turns both into calls on handler components. Those handlers write to a list, and
 * the tests compare its contents and order. An event goes to the nearest handler at or above the
 * object that was hit, so parents can serve children that have none.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;
using Fallow.Engine.UI.Layout;

namespace Fallow.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Shared by the handlers of all tests in this class, so a test clears it after its setup and
    /// before the actions it checks. xUnit does not run tests of one class in parallel, which keeps
    /// the entries apart.
    /// </summary>
    static readonly List<string> Log = new();

    /// A grid cell that takes drops.
    class Cell : Behaviour, IPointerDropHandler
    {
        public void OnDrop(PointerEvent e) => Log.Add($"drop {Object.Name} from {e.DragTarget!.Name}");
    }

    /// An item icon that follows the pointer while dragged and lets hits through to the cell under it.
    class Icon : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        Transform? home;
        public void OnPointerDown(PointerEvent e) => Log.Add($"down {Object.Name}");
        public void OnBeginDrag(PointerEvent e)
        {
            Log.Add($"begin {Object.Name}");
            // Remembered when the drag begins, so the icon can go back if it is let go over
            // something that is not a cell.
            home = Transform.Parent;
            // The icon stays under the pointer while it is dragged. If it kept taking hits, it
            // would be the current hit itself and the cell below would not get the drop.
            Object.Get<CanvasGroup>()!.blocksHits = false;
        }
        public void OnDrag(PointerEvent e)
        {
            Log.Add($"drag {Object.Name} over {e.CurrentHit.Object?.Name}");
            // A window position serves directly as a world position here, because this canvas
            // places its objects in window pixels.
            Transform.Position = new Vector3(e.Position, 0);
        }
        public void OnEndDrag(PointerEvent e)
        {
            Log.Add($"end {Object.Name}");
            Object.Get<CanvasGroup>()!.blocksHits = true;
            var target = e.CurrentHit.Object;
            // The new parent is whatever lies under the pointer at release if it carries a Cell,
            // and otherwise the old one. This relies on the icon letting hits through until now,
            // since the hit in the event was taken before the line above restores blocking.
            Transform.SetParent(target != null && target.Get<Cell>() != null ? target.Transform : home, false);
            // Dragging left an offset from the parent. Zeroing it centres the icon in the cell it
            // ended up in.
            RectTransform.Of(Object).AnchoredPosition = Vector2.Zero;
        }
    }

    [Fact]
    public void Dragging_an_icon_from_one_grid_cell_to_another_delivers_the_drag_to_the_right_objects()
    {
        using var host = new HeadlessHost();
        var ui = UiFixture.WithCanvas(host, out var canvas);
        var grid = RectTransform.Create("grid", canvas.Transform);
        grid.SizeDelta = new Vector2(200, 100);
        var layout = grid.Object.Add<GridLayoutGroup>();
        layout.cellSize = new Vector2(100, 100);
        // The size of 1 by 1 does not matter, since the grid gives its cells 100 by 100.
        var a = UiFixture.Box("cell A", grid.Transform, Vector2.Zero, Vector2.One);
        a.Object.Add<Cell>();
        var b = UiFixture.Box("cell B", grid.Transform, Vector2.Zero, Vector2.One);
        b.Object.Add<Cell>();
        var icon = UiFixture.Box("icon", a.Transform, Vector2.Zero, new Vector2(80, 80));
        icon.Object.Add<CanvasGroup>();
        icon.Object.Add<Icon>();
        host.Step();
        // The grid spans X 300 to 500, so the cells are centred at 350 and 450. The drag below
        // depends on these two points and on the step that placed the cells.
        Assert.Equal(new Vector2(350, 300), new Vector2(a.Transform.Position.X, a.Transform.Position.Y));

        Log.Clear();
        ui.Drag(new Vector2(350, 300), new Vector2(450, 300));

        Assert.Equal("down icon", Log[0]);
        Assert.Equal("begin icon", Log[1]);
        Assert.Contains("drag icon over cell B", Log);
        // The drop comes before the end of the drag, so the cell hears of the icon while it still
        // has its old parent.
        Assert.Equal(new[] { "drop cell B from icon", "end icon" }, Log.TakeLast(2));
        Assert.DoesNotContain("drop cell A from icon", Log);
        Assert.Same(b.Transform, icon.Transform.Parent);
        host.Step();
        // Found again at its new place, which shows that the icon takes hits once more after the
        // drag.
        Assert.Equal("icon", UiSystem.ObjectAt(new Vector2(450, 300))?.Name);
    }

    class PointerRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IScrollHandler
    {
        public void OnPointerEnter(PointerEvent e) => Log.Add($"enter {Object.Name}");
        public void OnPointerExit(PointerEvent e) => Log.Add($"exit {Object.Name}");
        public void OnPointerDown(PointerEvent e) => Log.Add($"down {Object.Name}");
        public void OnPointerUp(PointerEvent e) => Log.Add($"up {Object.Name}");
        public void OnPointerClick(PointerEvent e) => Log.Add($"click {Object.Name} x{e.ClickCount}");
        public void OnScroll(PointerEvent e) => Log.Add($"scroll {Object.Name} {e.ScrollDelta.Y}");
    }

    [Fact]
    public void Events_bubble_to_the_first_handler_and_enter_and_exit_walk_the_hierarchy()
    {
        using var host = new HeadlessHost();
        var ui = UiFixture.WithCanvas(host, out var canvas);
        var panel = UiFixture.Box("panel", canvas.Transform, Vector2.Zero, new Vector2(300, 300));
        panel.Object.Add<PointerRecorder>();
        var label = UiFixture.Box("label", panel.Transform, Vector2.Zero, new Vector2(50, 50));   // no handler of its own
        // The panel spans 250 to 550 across, so this point is outside it and the next move
        // produces an enter event.
        ui.Move(new Vector2(10, 10));
        Log.Clear();

        ui.Move(new Vector2(400, 300));      // onto the label: the panel above it is entered too
        ui.Press();
        ui.Release();
        ui.Press();
        ui.Release();                        // a double click
        ui.Scroll(new Vector2(0, 1));
        ui.Move(new Vector2(10, 10));
        // The label is what gets hit, yet all events are logged by the panel, the nearest object
        // with a handler. The second press and release raise the click count to 2.
        Assert.Equal(new[] { "enter panel", "down panel", "up panel", "click panel x1", "down panel", "up panel", "click panel x2", "scroll panel 1", "exit panel" }, Log);

        Log.Clear();
        label.Object.Add<PointerRecorder>();        // a handler added at run time takes the events of its object
        ui.Click(new Vector2(400, 300));
        // Enter is sent to the label and its parent, child first, because the pointer is inside
        // both. Down, up and click stop at the label, now the first handler they meet.
        Assert.Equal(new[] { "enter label", "enter panel", "down label", "up label", "click label x1" }, Log);
        Assert.Equal(label.Object, EventSystem.Current!.ObjectUnderPointer());
        Assert.True(EventSystem.Current.IsPointerOverUi());
    }

    [Fact]
    public void A_press_that_turns_into_a_drag_of_a_parent_is_not_a_click()
    {
        using var host = new HeadlessHost();
        var ui = UiFixture.WithCanvas(host, out var canvas);
        var list = UiFixture.Box("list", canvas.Transform, Vector2.Zero, new Vector2(300, 300));
        var dragged = new List<string>();
        var trigger = list.Object.Add<PointerTrigger>();
        trigger.Add(PointerEventKind.BeginDrag, e => dragged.Add("begin"));
        trigger.Add(PointerEventKind.Drag, e => dragged.Add("drag"));
        trigger.Add(PointerEventKind.EndDrag, e => dragged.Add("end"));
        // The button is a child of the list, so a press on it can become a click for the button or
        // a drag for the list's trigger.
        var button = UiFixture.Box("button", list.Transform, Vector2.Zero, new Vector2(100, 40)).Object.Add<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        ui.Click(new Vector2(400, 300));
        Assert.Equal(1, clicks);
        // 100 pixels down leaves the button, which ends at Y 280, but stays within the list. The
        // drag goes to the list, and the click count must not change.
        ui.Drag(new Vector2(400, 300), new Vector2(400, 200));
        Assert.Equal(1, clicks);
        Assert.Equal("begin", dragged[0]);
        Assert.Equal("end", dragged[^1]);
        Assert.Contains("drag", dragged);
        ui.Drag(new Vector2(400, 300), new Vector2(405, 300));   // under the drag threshold: still a click
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Touches_are_separate_pointers_and_nothing_runs_without_an_event_system()
    {
        using var host = new HeadlessHost();
        var ui = new UiFixture(host);
        var canvas = UiFixture.Canvas();
        var fire = UiFixture.Box("fire", canvas.Transform, new Vector2(200, 0), new Vector2(100, 100));
        var jump = UiFixture.Box("jump", canvas.Transform, new Vector2(-200, 0), new Vector2(100, 100));
        var downs = new List<string>();
        fire.Object.Add<PointerTrigger>().Add(PointerEventKind.Down, e => downs.Add($"fire {e.PointerId}"));
        jump.Object.Add<PointerTrigger>().Add(PointerEventKind.Down, e => downs.Add($"jump {e.PointerId}"));
        // The point is on the "fire" box, but no event system exists yet, so the click is
        // delivered to nobody.
        ui.Click(new Vector2(600, 300));
        Assert.Empty(downs);

        UiFixture.Events();
        InputState.MouseActsAsTouch = true;               // the touch HUD: fingers drive the pointers
        InputFeed.TouchBegin(3, new Vector2(600, 300));
        // A step after each change of a finger lets the event system process it before the next
        // one, which fixes the order of the entries.
        host.Step();
        InputFeed.TouchBegin(7, new Vector2(200, 300));   // a second finger while the first stays down
        host.Step();
        // The finger's number becomes the pointer id, and the second finger gets its own press
        // while the first is still down.
        Assert.Equal(new[] { "fire 3", "jump 7" }, downs);
        Assert.True(EventSystem.Current!.Pointer(3)!.IsPressed);
        InputFeed.TouchEnd(3);
        host.Step();
        // A touch pointer is forgotten once its finger lifts, and the other finger keeps its own
        // pressed state.
        Assert.Null(EventSystem.Current.Pointer(3));
        Assert.True(EventSystem.Current.Pointer(7)!.IsPressed);
    }
}
