/*
 * Drives toggles, input fields, buttons, sliders and scroll views as a player would, and checks
 * their values, events and looks. UiFixture.WithCanvas supplies the event system and a canvas that
 * takes hits; pointer and key helpers feed input and step the host, so an action takes effect by
 * the time its helper returns. Elements sit around the centre (400, 300) of an 800 by 600 screen,
 * and click points are worked out from that. Tints and fades take time, so their end values are
 * read after host.RunSeconds.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;

namespace Fallow.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Builds a 40 by 40 background that takes the click, with a smaller tick on it as the graphic
    /// that shows the state. The starting state is set silently and before the group is assigned.
    /// </summary>
    static Toggle MakeToggle(string name, Transform parent, Vector2 at, ToggleGroup? group, bool on)
    {
        var bg = UiFixture.Box(name, parent, at, new Vector2(40, 40));
        var tick = UiFixture.Box(name + " tick", bg.Transform, Vector2.Zero, new Vector2(20, 20));
        var t = bg.Object.Add<Toggle>();
        t.targetGraphic = bg;
        t.graphic = tick;
        t.SetIsOnWithoutNotify(on);
        t.Group = group;
        return t;
    }

    [Fact]
    public void A_toggle_group_keeps_exactly_one_on_and_setting_a_value_notifies()
    {
        using var host = new HeadlessHost();
        var ui = UiFixture.WithCanvas(host, out var canvas);
        var group = canvas.Object.Add<ToggleGroup>();
        var a = MakeToggle("a", canvas.Transform, new Vector2(-100, 0), group, false);
        var b = MakeToggle("b", canvas.Transform, new Vector2(0, 0), group, false);
        var c = MakeToggle("c", canvas.Transform, new Vector2(100, 0), group, false);
        var changes = new List<string>();
        // Listeners are attached before the first Step, so the change the group makes when it
        // starts is recorded too.
        foreach (var t in new[] { a, b, c }) { var tt = t; t.onValueChanged.AddListener(v => changes.Add($"{tt.Name}={v}")); }
        host.Step();
        Assert.Equal(new[] { true, false, false }, new[] { a.IsOn, b.IsOn, c.IsOn });   // none was on: the first is

        // Toggle c is 100 right of the centre, so its middle is at (500, 300).
        ui.Click(new Vector2(500, 300));
        Assert.Equal(new[] { false, false, true }, new[] { a.IsOn, b.IsOn, c.IsOn });
        Assert.Equal(new[] { "a=True", "a=False", "c=True" }, changes);   // the group turned the first on when it started

        changes.Clear();
        ui.Click(new Vector2(500, 300));       // clicking the one that is on leaves it on
        // The setter refuses the change because the group must keep one on; the value stays and no
        // event is raised.
        c.IsOn = false;                        // and so does code
        Assert.True(c.IsOn);
        Assert.Empty(changes);

        b.IsOn = true;
        Assert.Equal(new[] { false, true, false }, new[] { a.IsOn, b.IsOn, c.IsOn });
        // The toggle that gives way reports before the one that takes over, for a change from code
        // as for a click.
        Assert.Equal(new[] { "c=False", "b=True" }, changes);
        // Gives the ticks time to finish fading, one in and the other out.
        host.RunSeconds(0.3);
        Assert.Equal(1, b.graphic!.FadeAlpha, 3);
        Assert.Equal(0, c.graphic!.FadeAlpha, 3);

        // With this set, the group accepts having none on, so the last toggle can be cleared.
        group.allowSwitchOff = true;
        b.IsOn = false;
        Assert.False(group.AnyOn());
    }

    /// <summary>
    /// The field is 300 by 30 on the parent's centre, which puts its edges at x 250 and 550 on the
    /// default screen. The text label is stretched over it by its anchors, and the hint is the
    /// label shown while the text is empty.
    /// </summary>
    static InputField MakeField(Transform parent)
    {
        var bg = UiFixture.Box("field", parent, Vector2.Zero, new Vector2(300, 30));
        var text = RectTransform.Create("text", bg.Transform);
        text.AnchorMin = Vector2.Zero; text.AnchorMax = Vector2.One; text.SizeDelta = Vector2.Zero;
        var hint = RectTransform.Create("hint", bg.Transform).Object.Add<Label>();
        hint.Text = "Имя…";
        var f = bg.Object.Add<InputField>();
        f.textComponent = text.Object.Add<Label>();
        f.placeholder = hint;
        return f;
    }

    [Fact]
    public void An_input_field_takes_typed_text_at_the_caret_and_reports_the_end_of_editing()
    {
        using var host = new HeadlessHost();
        var ui = UiFixture.WithCanvas(host, out var canvas);
        var field = MakeField(canvas.Transform);
        var submitted = new List<string>();
        var ended = new List<string>();
        int changes = 0;
        field.onSubmit.AddListener(submitted.Add);
        field.onEndEdit.AddListener(ended.Add);
        field.onValueChanged.AddListener(_ => changes++);
        // Something to press outside the field: it is centred at (400, 100), well below the
        // field's lower edge at 285.
        UiFixture.Box("elsewhere", canvas.Transform, new Vector2(0, -200), new Vector2(100, 40));
        host.Step();
        Assert.True(field.placeholder!.Enabled);

        ui.Type("ignored");                     // no focus yet
        Assert.Equal("", field.Text);
        ui.Click(new Vector2(400, 300));
        Assert.True(field.IsFocused);
        ui.Type("Привет wrld");
        // The caret starts behind the last letter; three steps left put it between "w" and "rld",
        // where the missing "o" goes.
        ui.Tap(Key.LeftArrow);
        ui.Tap(Key.LeftArrow);
        ui.Tap(Key.LeftArrow);
        ui.Type("o");
        Assert.Equal("Привет world", field.Text);
        Assert.Equal("Привет world", field.textComponent!.Text);
        Assert.False(field.placeholder.Enabled);
        ui.Tap(Key.End);
        ui.Tap(Key.Backspace);
        ui.Tap(Key.Return);
        // Return raises both events with the same text and takes the focus away.
        Assert.Equal(new[] { "Привет worl" }, submitted);
        Assert.Equal(new[] { "Привет worl" }, ended);
        Assert.False(field.IsFocused);
        // The typed phrase, the inserted "o" and the Backspace make three; moving the caret and
        // typing without focus add none.
        Assert.Equal(3, changes);   // one change per frame of typing

        ui.Click(new Vector2(400, 300));
        ui.Type("!!");
        ui.Tap(Key.Escape);                     // puts the text back, ends editing
        Assert.Equal("Привет worl", field.Text);
        // Escape still raises the end event, with the restored text, but not the submit event.
        Assert.Equal(2, ended.Count);

        ui.Click(new Vector2(400, 300));
        ui.Type("d");
        ui.Click(new Vector2(400, 100));         // pressing elsewhere takes the focus away
        Assert.False(field.IsFocused);
        // One entry each for Return, Escape and the loss of focus, in that order; the last carries
        // the "d" typed before the press elsewhere.
        Assert.Equal(new[] { "Привет worl", "Привет worl", "Привет world" }, ended);
        Assert.Single(submitted);
    }

    [Fact]
    public void An_input_field_for_numbers_keeps_to_digits_and_the_limit_and_a_held_backspace_repeats()
    {
        using var host = new HeadlessHost();
        var ui = UiFixture.WithCanvas(host, out var canvas);
        var field = MakeField(canvas.Transform);
        field.contentType = InputContent.IntegerNumber;
        field.characterLimit = 4;
        host.Step();
        field.Focus();
        // Characters are judged one by one: "a" is dropped, a minus is taken only at the start,
        // and the minus counts towards the limit of 4, so "-123" is full and "45" is refused.
        ui.Type("-1a2-345");
        Assert.Equal("-123", field.Text);
        InputFeed.Hold(Key.Backspace);           // a held key deletes once, then repeats after a moment
        // 0.3 s is shorter than the delay before repeating, so one character goes; the following
        // 0.7 s is enough to repeat through the other three.
        host.RunSeconds(0.3);
        Assert.Equal("-12", field.Text);
        host.RunSeconds(0.7);
        Assert.Equal("", field.Text);
        InputFeed.Release(Key.Backspace);
    }

    [Fact]
    public void A_long_line_slides_left_so_the_caret_stays_in_the_field()
    {
        using var host = new HeadlessHost();
        var ui = UiFixture.WithCanvas(host, out var canvas);
        var field = MakeField(canvas.Transform);
        // Without wrapping the 60 letters stay on one line, far wider than the field, which is
        // what forces the text to slide.
        field.textComponent!.wrap = false;
        field.caretBlinkRate = 0;                // caret always shown
        host.Step();
        field.Focus();
        ui.Type(new string('ж', 60));
        var list = UiSystem.DrawList;
        // The caret is found as the last quad drawn on behalf of the text label; the command's
        // index leads to the quad itself.
        var caret = list.Quads[list.Commands.Last(c => c.Source == field.textComponent && c.Kind == Fallow.Engine.UI.Drawing.UiCommandKind.Quad).Index];
        Assert.InRange(caret.A.X, 540, 551);     // the field ends at 550
        ui.Tap(Key.Home);
        // Looked up again because the earlier value belongs to the frame before Home was pressed.
        caret = list.Quads[list.Commands.Last(c => c.Source == field.textComponent && c.Kind == Fallow.Engine.UI.Drawing.UiCommandKind.Quad).Index];
        Assert.InRange(caret.A.X, 249, 252);     // back at the start, which begins at 250
    }

    [Fact]
    public void Buttons_follow_interactable_and_canvas_groups_and_tint_their_graphic()
    {
        using var host = new HeadlessHost();
        var ui = UiFixture.WithCanvas(host, out var canvas);
        var image = UiFixture.Box("button", canvas.Transform, Vector2.Zero, new Vector2(100, 40));
        var button = image.Object.Add<Button>();
        button.targetGraphic = image;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Click(new Vector2(400, 300));
        Assert.Equal(1, clicks);
        // The group sits on the canvas, above the button, and blocks it without touching the
        // button's own settings.
        var group = canvas.Object.Add<CanvasGroup>();
        group.interactable = false;
        ui.Click(new Vector2(400, 300));
        Assert.Equal(1, clicks);
        // The tint fades towards its new colour, so it is compared once the fade has had time to
        // end.
        host.RunSeconds(0.2);
        Assert.Equal(button.disabledColor, image.FadeColor);
        group.interactable = true;
        ui.Move(new Vector2(400, 300));
        host.RunSeconds(0.2);
        Assert.Equal(button.highlightedColor, image.FadeColor);
        // The button is held, not clicked, so the pressed colour is still the target while the
        // time runs.
        ui.Press();
        host.RunSeconds(0.2);
        Assert.Equal(button.pressedColor, image.FadeColor);
    }

    [Fact]
    public void A_group_that_ignores_the_groups_above_gives_its_controls_input_back()
    {
        using var host = new HeadlessHost();
        UiFixture.WithCanvas(host, out var canvas);
        canvas.Object.Add<CanvasGroup>().interactable = false;
        var panel = RectTransform.Create("panel", canvas.Transform);
        var inner = panel.Object.Add<CanvasGroup>();
        var button = UiFixture.Box("button", panel.Transform, Vector2.Zero, new Vector2(100, 40)).Object.Add<Button>();
        // The inner group allows input, but the blocking group above it counts as well: one
        // refusal on the way up is enough.
        Assert.False(button.IsInteractable());
        // The search for groups now ends at the inner one, so the canvas's refusal no longer
        // reaches the button. No frame is run between these changes, so IsInteractable has to
        // answer from the current state.
        inner.ignoreParentGroups = true;
        Assert.True(button.IsInteractable());
        inner.interactable = false;
        Assert.False(button.IsInteractable());
        inner.interactable = true;
        // Its ignoreParentGroups stops counting along with the rest, so the refusal of the
        // canvas's group applies again.
        inner.Enabled = false;   // a group switched off takes no part
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void A_slider_follows_the_pointer_in_whole_numbers_and_moves_its_fill_and_handle()
    {
        using var host = new HeadlessHost();
        var ui = UiFixture.WithCanvas(host, out var canvas);
        var back = UiFixture.Box("slider", canvas.Transform, Vector2.Zero, new Vector2(200, 20));
        var fill = RectTransform.Create("fill", back.Transform);
        // With no size delta, the fill's extent comes from its anchors alone, and those are what
        // the slider moves.
        fill.SizeDelta = Vector2.Zero;
        var handle = UiFixture.Box("handle", back.Transform, Vector2.Zero, new Vector2(10, 0)).Rect;
        var slider = back.Object.Add<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        ui.Click(new Vector2(300 + 200 * 0.34f, 300));   // 34 % along: 3.4 rounds to 3
        Assert.Equal(3, slider.Value);
        // The slider spans x 300 to 500, so the drag leaves it on the way to 800; the value keeps
        // following and stops at the maximum.
        ui.Drag(new Vector2(300 + 200 * 0.34f, 300), new Vector2(800, 300));
        Assert.Equal(10, slider.Value);
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
        Assert.Equal(1, handle.AnchorMin.X);
        slider.Value = 99;
        // Whole numbers hold for values set from code too: 2.6 becomes 3, which is 0.3 of the
        // range and of the fill's anchor.
        slider.Value = 2.6f;
        Assert.Equal(3, values[0]);
        Assert.Equal(10, values[^2]);    // 99 is clamped to 10, which it already was: no change
        Assert.Equal(3, values[^1]);
        Assert.Equal(0.3f, slider.NormalizedValue, 3);
        Assert.Equal(0.3f, fill.AnchorMax.X, 3);
    }

    [Fact]
    public void A_scroll_view_moves_its_content_by_wheel_and_drag_within_the_viewport()
    {
        using var host = new HeadlessHost();
        var ui = UiFixture.WithCanvas(host, out var canvas);
        var view = UiFixture.Box("view", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        view.Object.Add<ClipRect>();
        var content = RectTransform.Create("content", view.Transform);
        // Anchored along the view's top edge with the pivot on its own top, so an anchored Y of 0
        // shows the start of the content and a larger Y moves it up.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        content.AnchoredPosition = Vector2.Zero;
        UiFixture.Box("row", content.Transform, Vector2.Zero, new Vector2(200, 1000));
        var scroll = view.Object.Add<ScrollView>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollMovement.Clamped;
        host.Step();
        // The normalized position runs from 1 at the top to 0 at the bottom.
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        ui.Move(new Vector2(400, 300));
        ui.Scroll(new Vector2(0, -2));             // two notches towards the user: the content moves up
        // Two notches move the content by 60, so the default step is 30 a notch.
        Assert.Equal(60, content.AnchoredPosition.Y, 2);

        ui.Drag(new Vector2(400, 300), new Vector2(400, 2000));   // far past the end: clamped
        host.RunSeconds(1);
        // The content is 1000 high in a view of 200, so 800 is the farthest it can go, though the
        // drag asked for 1700.
        Assert.Equal(800, content.AnchoredPosition.Y, 2);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
        // Setting the position from code moves the content at once, without a frame.
        scroll.VerticalNormalizedPosition = 1;
        Assert.Equal(0, content.AnchoredPosition.Y, 2);

        scroll.movementType = ScrollMovement.Elastic;
        ui.Drag(new Vector2(400, 300), new Vector2(400, 200), steps: 2);   // pulled past the top, then springs back
        // The elastic mode lets the content go below 0 during the pull; the two seconds that
        // follow let it return, compared to one decimal.
        Assert.True(content.AnchoredPosition.Y < -1);
        host.RunSeconds(2);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }
}
