/*
 * Builds a complete interface scene in code and then leaves it running on its own. Build creates
 * the event system, the camera and a scaled canvas, then hands panels to the BuildControls,
 * BuildList and BuildGrid methods, which fill them through the small factories Box, Text, Row and
 * the Make methods. Place turns anchors and offsets into rectangles where no layout group does
 * that work. After Build returns, listeners and the nested behaviours carry the motion: Blinker
 * and Filler animate, Marks draws, and DemoCell and DemoIcon share the icon's Home to settle where
 * a dragged icon lands.
 */
using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;
using Fallow.Engine.UI.Layout;
using Image = Fallow.Engine.UI.Image;

namespace Fallow.Desktop.Demo;

/// A screen with every interface element in use, in Russian and English: buttons, toggles in a group, a
/// slider, an input field, rich text, a scroll view with a fitted list, layout groups, filled and raw images,
/// a canvas group, cross-fades, an item grid whose icons drag between cells, a world-space sign, and two
/// overlapping marks drawn by the immediate-mode pass.
internal static class UiDemo
{
    static readonly Color Panel = new(0.12f, 0.14f, 0.18f, 0.92f);
    /// <summary>
    /// Shared by the title, the blinking line, toggle ticks, the slider fill and the dial, and it
    /// is the start of the list dots' colour blend.
    /// </summary>
    static readonly Color Accent = new(0.95f, 0.62f, 0.2f);

    public static void Build()
    {
        new SceneObject("EventSystem").Add<EventSystem>();
        var camObject = new SceneObject("Camera");
        var cam = camObject.Add<Camera>();
        cam.BackgroundColor = new Color(0.2f, 0.24f, 0.3f);

        var canvas = RectTransform.Create("Canvas").Object.Add<Canvas>();
        canvas.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // The offsets given to Place on this canvas are written against 1280 by 720. At that size
        // the three panels span x 20 to 420, 440 to 760 and 780 to 1260, with gaps of 20 between
        // them.
        canvas.referenceResolution = new Vector2(1280, 720);
        canvas.Object.Add<CanvasHitTester>();
        var root = canvas.Transform;

        var band = Box(root, "Top bar", new Color(0.08f, 0.09f, 0.12f, 0.85f));
        Place(band.Rect, new Vector2(0, 1), new Vector2(0.73f, 1), new Vector2(0, -56), Vector2.Zero);   // the world sign shows right of it
        // The band is decoration, so it is taken out of pointer hit testing.
        band.hitTarget = false;
        var title = Text(root, "Интерфейс игры — Game interface", 26, bold: true);
        // Anchored across the full width, not just the band's 0.73, so the title centres on the
        // screen.
        Place(title.Rect, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -50), new Vector2(0, -10));
        title.alignment = TextAnchor.MiddleCenter;
        title.color = Accent;

        BuildControls(Box(root, "Controls", Panel), cam);
        BuildList(Box(root, "List", Panel));
        BuildGrid(Box(root, "Inventory", Panel));
        BuildWorldSign(cam);
        new SceneObject("Marks").Add<Marks>();
    }

    // ---- left: controls in a vertical layout

    static void BuildControls(Image panel, Camera cam)
    {
        // Both x anchors are 0, so the width is fixed at 420 - 20 = 400, while the y anchors 0 and
        // 1 stretch the height: 720 - 20 - 60 = 640 at the reference size. The 60 at the top
        // clears the 56-high band.
        Place(panel.Rect, new Vector2(0, 0), new Vector2(0, 1), new Vector2(20, 20), new Vector2(420, -60));
        var v = panel.Object.Add<VerticalLayoutGroup>();
        v.padding = new Padding(16, 16, 16, 16);
        v.spacing = 10;
        v.controlChildWidth = v.controlChildHeight = true;
        // Spare height stays empty below the last control instead of being shared out among the
        // controls.
        v.childForceExpandHeight = false;
        var t = panel.Transform;

        Text(t, "Настройки / Settings", 20, bold: true);
        var counter = Text(t, "Нажатий: 0 / Clicks: 0", 16);
        // Captured by the click listener below, which keeps the count alive after this method
        // returns.
        int clicks = 0;
        var button = MakeButton(t, "Нажми меня / Press me");
        button.onClick.AddListener(() => { clicks++; counter.Text = $"Нажатий: {clicks} / Clicks: {clicks}"; });

        var difficulty = Row(t, 34);
        var group = difficulty.Object.Add<ToggleGroup>();
        // The toggle that starts on is picked by comparing the Russian caption, so renaming the
        // middle entry here without changing the comparison leaves no toggle on at the start.
        foreach (var (ru, en) in new[] { ("Лёгкий", "Easy"), ("Средний", "Normal"), ("Тяжёлый", "Hard") })
            MakeToggle(difficulty.Transform, $"{ru} / {en}", group, ru == "Средний");

        var volume = Text(t, "Громкость / Volume: 70", 16);
        var slider = MakeSlider(t);
        // The upper bound is set before Value, so that 70 is already within range when it is
        // assigned.
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        slider.Value = 70;
        // Added after the starting value is assigned, so that assignment does not reach this
        // listener; the 70 in the label's text above has to be kept equal to the slider's by hand.
        slider.onValueChanged.AddListener(x => volume.Text = $"Громкость / Volume: {x:0}");

        var greeting = Text(t, "Привет! / Hello!", 16);
        var field = MakeField(t, "Введите имя… / Enter a name…");
        // The greeting changes when editing ends, not with each letter, and an empty name brings
        // back the neutral greeting rather than one with a gap in it.
        field.onEndEdit.AddListener(name => greeting.Text = name.Length == 0 ? "Привет! / Hello!" : $"Привет, {name}! / Hello, {name}!");

        Text(t, "Здоровье: <color=#FF5050>25%</color>   Патроны: <color=#7CFC00>30/90</color>\nHealth and <color=yellow>ammo</color> in colour tags, wrapped to the panel's width.", 15);

        var blink = Text(t, "Мигает в реальном времени / Blinks in real time", 15);
        blink.color = Accent;
        // Blink uses target from its first step without a null check, so it has to be assigned
        // before the behaviour starts.
        panel.Object.Add<Blinker>().target = blink;
        _ = cam;
    }

    // ---- middle: a scroll view over a fitted list

    static void BuildList(Image panel)
    {
        Place(panel.Rect, new Vector2(0, 0), new Vector2(0, 1), new Vector2(440, 20), new Vector2(760, -60));
        var heading = Text(panel.Transform, "Список / List", 18, bold: true);
        Place(heading.Rect, new Vector2(0, 1), new Vector2(1, 1), new Vector2(14, -40), new Vector2(-14, -10));

        var view = Box(panel.Transform, "Viewport", new Color(0, 0, 0, 0.25f));
        // The top inset of 46 leaves 6 units below the heading, whose lower edge is 40 under the
        // panel's top.
        Place(view.Rect, Vector2.Zero, Vector2.One, new Vector2(10, 10), new Vector2(-10, -46));
        view.Object.Add<ClipRect>();
        var content = RectTransform.Create("Content", view.Transform);
        // Pinned to the viewport's top edge with the pivot at the top, so that when the fitter
        // changes the height the list grows downward and its first row stays put.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var v = content.Object.Add<VerticalLayoutGroup>();
        v.padding = new Padding(8, 8, 8, 8);
        v.spacing = 6;
        v.controlChildWidth = v.controlChildHeight = true;
        v.childForceExpandHeight = false;
        // The height comes from the rows: 30 rows of 30, 29 gaps of 6 and 16 of padding make 1090
        // units, against a viewport of 640 - 56 = 584 at the reference size, which gives the view
        // something to scroll.
        content.Object.Add<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (int i = 1; i <= 30; i++)
        {
            var row = Box(content.Transform, $"Row {i}", i % 2 == 0 ? new Color(1, 1, 1, 0.06f) : new Color(1, 1, 1, 0.12f));
            row.Object.Add<LayoutElement>().preferredHeight = 30;
            var h = row.Object.Add<HorizontalLayoutGroup>();
            h.padding = new Padding(8, 8, 4, 4);
            h.spacing = 8;
            h.controlChildWidth = h.controlChildHeight = true;
            h.childForceExpandWidth = false;
            // The blend runs from 1/30 of the way to blue in row 1 to full blue in row 30.
            var dot = Box(row.Transform, "Dot", Color.Lerp(Accent, new Color(0.3f, 0.7f, 1f), i / 30f));
            dot.Object.Add<LayoutElement>().preferredWidth = 14;
            var label = Text(row.Transform, $"Строка {i} — Row {i}", 15);
            // With forced expansion off, the flexible label takes what the 14-wide dot leaves: 284
            // of row width less 16 padding, 14 dot and 8 gap is 246.
            label.Object.Add<LayoutElement>().flexibleWidth = 1;
        }
        var scroll = view.Object.Add<ScrollView>();
        scroll.content = content;
        scroll.horizontal = false;
    }

    // ---- right: an inventory grid with draggable icons, fills and pictures

    static void BuildGrid(Image panel)
    {
        // Unlike the other two panels, this one is anchored to both sides, so it takes up extra
        // canvas width; at 1280 it is 480 wide.
        Place(panel.Rect, new Vector2(0, 0), new Vector2(1, 1), new Vector2(780, 20), new Vector2(-20, -60));
        var group = panel.Object.Add<CanvasGroup>();
        var heading = Text(panel.Transform, "Инвентарь / Inventory", 18, bold: true);
        Place(heading.Rect, new Vector2(0, 1), new Vector2(1, 1), new Vector2(14, -40), new Vector2(-14, -10));

        var grid = RectTransform.Create("Grid", panel.Transform);
        Place(grid, new Vector2(0, 1), new Vector2(1, 1), new Vector2(14, -300), new Vector2(-14, -50));
        var g = grid.Object.Add<GridLayoutGroup>();
        g.cellSize = new Vector2(80, 80);
        g.spacing = new Vector2(6, 6);
        g.constraint = GridConstraint.FixedColumnCount;
        // Five columns of 80 with four gaps of 6 need 424 units, which fits the grid's 452 at the
        // reference width. A sixth column would need 510.
        g.constraintCount = 5;
        g.childAlignment = TextAnchor.UpperCenter;
        var cells = new List<Image>();
        for (int i = 0; i < 10; i++)
        {
            var cell = Box(grid.Transform, $"Cell {i}", new Color(1, 1, 1, 0.1f));
            // DemoCell counts the cell's children to tell whether it is occupied, so adding any
            // decoration as a child of a cell would make it refuse icons.
            cell.Object.Add<DemoCell>();
            cells.Add(cell);
        }
        // Drawn in white so that each image's own colour tints it; the icons and the dial share
        // this one sprite.
        var circle = Sprite.FromTexture(Circle(64, Color.White), "circle");
        var names = new[] { ("Аптечка", new Color(0.9f, 0.25f, 0.25f)), ("Патроны", new Color(0.85f, 0.75f, 0.2f)), ("Фильтр", new Color(0.3f, 0.8f, 0.5f)) };
        for (int i = 0; i < names.Length; i++)
        {
            // Icons go to cells 0, 2 and 4, leaving free cells to drop on. Ten cells allow five
            // entries at this step; a sixth would ask for index 10 and throw.
            var icon = Box(cells[i * 2].Transform, names[i].Item1, names[i].Item2);
            // DemoIcon.OnEndDrag writes the same 6-unit inset again after a drag, so the two must
            // change together.
            Place(icon.Rect, Vector2.Zero, Vector2.One, new Vector2(6, 6), new Vector2(-6, -6));
            icon.sprite = circle;
            icon.preserveAspect = true;
            // DemoIcon fetches this group from the icon itself and relies on it being there; it
            // lets one icon stop blocking hits without affecting the rest of the panel.
            icon.Object.Add<CanvasGroup>();
            icon.Object.Add<DemoIcon>();
            var count = Text(icon.Transform, (i + 1).ToString(), 14, bold: true);
            Place(count.Rect, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2, 0));
            count.alignment = TextAnchor.LowerRight;
            // Keeps the number, which covers the whole icon, from taking the pointer hit in place
            // of the icon.
            count.hitTarget = false;
        }
        var hint = Text(panel.Transform, "Перетащите значки между ячейками. Drag the icons between the cells.", 14);
        Place(hint.Rect, new Vector2(0, 1), new Vector2(1, 1), new Vector2(14, -350), new Vector2(-14, -305));

        // a radial dial, a bar and a tiled picture side by side
        var strip = RectTransform.Create("Strip", panel.Transform);
        // Anchored to the panel's bottom edge, from 60 to 250 above it, which clears the toggle
        // below that ends at 48.
        Place(strip, new Vector2(0, 0), new Vector2(1, 0), new Vector2(14, 60), new Vector2(-14, 250));
        var h = strip.Object.Add<HorizontalLayoutGroup>();
        h.spacing = 12;
        h.controlChildWidth = h.controlChildHeight = true;
        var dial = Box(strip.Transform, "Dial", Accent);
        dial.sprite = circle;
        dial.preserveAspect = true;
        dial.kind = ImageKind.Filled;
        dial.fillMethod = FillMethod.Radial360;
        dial.fillOrigin = 2;
        var bars = RectTransform.Create("Bars", strip.Transform);
        var bv = bars.Object.Add<VerticalLayoutGroup>();
        bv.spacing = 8;
        bv.controlChildWidth = bv.controlChildHeight = true;
        var hp = Box(bars.Transform, "Health", new Color(0.85f, 0.2f, 0.2f));
        hp.kind = ImageKind.Filled; hp.fillMethod = FillMethod.Horizontal;
        var stamina = Box(bars.Transform, "Stamina", new Color(0.25f, 0.7f, 0.95f));
        stamina.kind = ImageKind.Filled; stamina.fillMethod = FillMethod.Vertical;
        var tiles = RectTransform.Create("Tiles", strip.Transform).Object.Add<RawImage>();
        tiles.texture = Checker();
        // Texture coordinates run from 0 to 4 on both axes, so the two-by-two checker repeats four
        // times each way.
        tiles.uvRect = new UiRect(0, 0, 4, 4);
        // The order matters to the motion: Filler shifts each image's phase by its index in this
        // array.
        panel.Object.Add<Filler>().images = new[] { dial, hp, stamina };

        // the canvas group fades the whole panel out and in
        var toggle = MakeToggle(panel.Transform, "Показать / Show", null, true);
        Place(toggle.Rect, new Vector2(0, 0), new Vector2(0, 0), new Vector2(14, 14), new Vector2(260, 48));
        // Switching off fades the panel to a quarter rather than to nothing, and also stops its
        // controls from reacting and taking hits until it is switched on again.
        toggle.onValueChanged.AddListener(on => { group.alpha = on ? 1 : 0.25f; group.interactable = on; group.blocksHits = on; });
        // The toggle is itself a child of the panel it switches. Without a group of its own that
        // ignores the parent's, turning it off would disable it too and nothing could turn it back
        // on.
        toggle.Object.Add<CanvasGroup>().ignoreParentGroups = true;
    }

    // ---- a sign placed in the world in front of the camera

    static void BuildWorldSign(Camera cam)
    {
        var sign = RectTransform.Create("World sign");
        sign.SizeDelta = new Vector2(360, 50);
        var c = sign.Object.Add<Canvas>();
        c.Mode = CanvasMode.WorldSpace;
        c.worldCamera = cam;
        sign.Transform.Position = new Vector3(5.9f, 4.2f, 8);   // in the top band, right of the title
        // Interface units become world units here: 360 by 50 at a scale of 0.01 makes a sign 3.6
        // wide and 0.5 high.
        sign.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        sign.Transform.LocalEulerAngles = new Vector3(0, 0, 0);
        var back = sign.Object.Add<Image>();
        back.color = new Color(0, 0, 0, 0.5f);
        var text = Text(sign.Transform, "В мире / In the world", 26);
        Place(text.Rect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        text.alignment = TextAnchor.MiddleCenter;
    }

    // ---- building blocks

    static void Place(RectTransform r, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        // An edge lies at the parent's size times its anchor, plus its offset, with y growing
        // upward. Equal anchors therefore give a fixed size, and anchors 0 and 1 give an inset:
        // offsets (4, 4) and (-4, -4) keep 4 units free on each side.
        r.AnchorMin = anchorMin; r.AnchorMax = anchorMax;
        r.OffsetMin = offsetMin; r.OffsetMax = offsetMax;
    }

    /// <summary>
    /// Sets no anchors or size, so a caller follows with Place unless a layout group or another
    /// component sizes the box.
    /// </summary>
    static Image Box(Transform parent, string name, Color colour)
    {
        var img = RectTransform.Create(name, parent).Object.Add<Image>();
        img.color = colour;
        return img;
    }

    static RectTransform Row(Transform parent, float height)
    {
        var r = RectTransform.Create("Row", parent);
        var le = r.Object.Add<LayoutElement>();
        le.preferredHeight = height;
        le.flexibleHeight = 0;      // the row keeps its height; its toggles fill it
        var h = r.Object.Add<HorizontalLayoutGroup>();
        h.spacing = 6;
        h.controlChildWidth = h.controlChildHeight = true;
        return r;
    }

    /// <summary>
    /// Sets the common look only; callers change alignment, colour or wrapping on the returned
    /// label.
    /// </summary>
    static Label Text(Transform parent, string text, float size, bool bold = false)
    {
        var l = RectTransform.Create("Text", parent).Object.Add<Label>();
        l.Text = text;
        l.fontSize = size;
        l.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        l.color = new Color(0.92f, 0.93f, 0.95f);
        return l;
    }

    static Button MakeButton(Transform parent, string caption)
    {
        var bg = Box(parent, "Button", new Color(0.26f, 0.4f, 0.62f));
        // Read by a parent layout group; it is what gives the button its height in the controls
        // column.
        bg.Object.Add<LayoutElement>().preferredHeight = 40;
        var b = bg.Object.Add<Button>();
        b.targetGraphic = bg;
        var label = Text(bg.Transform, caption, 17, bold: true);
        Place(label.Rect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        label.alignment = TextAnchor.MiddleCenter;
        return b;
    }

    static Toggle MakeToggle(Transform parent, string caption, ToggleGroup? group, bool on)
    {
        var bg = Box(parent, caption, new Color(1, 1, 1, 0.08f));
        var box = Box(bg.Transform, "Box", new Color(0.9f, 0.9f, 0.9f));
        // Both anchors sit at the middle of the left edge, so the box stays 20 by 20 and
        // vertically centred at any toggle height. It ends at x 26, and the caption starts at 32.
        Place(box.Rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(6, -10), new Vector2(26, 10));
        var tick = Box(box.Transform, "Tick", Accent);
        Place(tick.Rect, Vector2.Zero, Vector2.One, new Vector2(4, 4), new Vector2(-4, -4));
        var label = Text(bg.Transform, caption, 14);
        Place(label.Rect, Vector2.Zero, Vector2.One, new Vector2(32, 0), Vector2.Zero);
        label.alignment = TextAnchor.MiddleLeft;
        var t = bg.Object.Add<Toggle>();
        t.targetGraphic = box;
        t.graphic = tick;
        // The starting state is set without raising the change event and before the group is
        // joined, so the toggle already carries it when the group receives it.
        t.SetIsOnWithoutNotify(on);
        t.Group = group;
        return t;
    }

    static Slider MakeSlider(Transform parent)
    {
        var bg = Box(parent, "Slider", new Color(1, 1, 1, 0.12f));
        bg.Object.Add<LayoutElement>().preferredHeight = 22;
        var area = RectTransform.Create("Fill area", bg.Transform);
        // The fill and the handle each sit in an inset area of their own, so that their positions
        // are relative to that area and not to the slider's outer edge.
        Place(area, Vector2.Zero, Vector2.One, new Vector2(4, 4), new Vector2(-4, -4));
        var fill = Box(area.Transform, "Fill", Accent);
        fill.Rect.SizeDelta = Vector2.Zero;
        var handleArea = RectTransform.Create("Handle area", bg.Transform);
        Place(handleArea, Vector2.Zero, Vector2.One, new Vector2(4, 0), new Vector2(-4, 0));
        var handle = Box(handleArea.Transform, "Handle", Color.White);
        // SizeDelta adds to the span between the anchors: where they meet it is the whole size,
        // where they stretch it is extra beyond the area.
        handle.Rect.SizeDelta = new Vector2(12, 6);
        var s = bg.Object.Add<Slider>();
        s.fillRect = fill.Rect;
        s.handleRect = handle.Rect;
        s.targetGraphic = handle;
        return s;
    }

    static InputField MakeField(Transform parent, string hint)
    {
        var bg = Box(parent, "Input", new Color(0.95f, 0.95f, 0.95f));
        bg.Object.Add<LayoutElement>().preferredHeight = 34;
        bg.Object.Add<ClipRect>();               // long names slide inside the field
        var text = Text(bg.Transform, "", 16);
        text.color = new Color(0.1f, 0.1f, 0.12f);
        Place(text.Rect, Vector2.Zero, Vector2.One, new Vector2(8, 0), new Vector2(-8, 0));
        text.alignment = TextAnchor.MiddleLeft;
        // A long name stays on one line and runs past the edge, where the clip cuts it, instead of
        // breaking onto a second line.
        text.wrap = false;
        var placeholder = Text(bg.Transform, hint, 16);
        placeholder.color = new Color(0.45f, 0.45f, 0.5f);
        // The same rectangle and alignment as the typed text, so the hint stands where the name
        // will appear; change both together.
        Place(placeholder.Rect, Vector2.Zero, Vector2.One, new Vector2(8, 0), new Vector2(-8, 0));
        placeholder.alignment = TextAnchor.MiddleLeft;
        var f = bg.Object.Add<InputField>();
        f.textComponent = text;
        f.placeholder = placeholder;
        f.targetGraphic = bg;
        f.characterLimit = 40;
        return f;
    }

    static Texture2D Circle(int size, Color colour)
    {
        var t = new Texture2D(size, size, "circle");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance is measured from the pixel's centre, hence the halves. For size 64 the
                // radius is 32: pixel (0, 32) is about 31.5 away and gets alpha near 0.5, pixel
                // (0, 0) is about 44.5 away and clamps to 0, and the middle clamps to 1. The
                // one-pixel ramp smooths the rim.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                t.SetPixel(x, y, colour with { A = Math.Clamp(r - d, 0, 1) });
            }
        return t;
    }

    static Texture2D Checker()
    {
        // Point filtering keeps the edges of the squares sharp when this tiny texture is
        // stretched.
        var t = new Texture2D(8, 8, "checker") { Filter = TextureFilter.Point };
        // Integer division groups pixels into 4-by-4 squares, and the parity of the two indices
        // picks the shade: (5, 1) gives 1 + 0, odd and lighter, while (5, 6) gives 1 + 1, even and
        // darker.
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                t.SetPixel(x, y, (x / 4 + y / 4) % 2 == 0 ? new Color(0.35f, 0.38f, 0.45f) : new Color(0.55f, 0.58f, 0.65f));
        return t;
    }

    // ---- the demo's own small behaviours

    /// A magenta mark over a cyan one, drawn through the immediate-mode pass: the lower depth on top.
    sealed class Marks : ImmediateGuiBehaviour
    {
        protected internal override void OnImmediateGui()
        {
            // Depth applies to the draws that follow it. The magenta mark is issued first yet ends
            // on top, covering the cyan one where they meet, x 1150 to 1210 and y 300 to 320.
            ImmediateGui.Depth = -5;
            ImmediateGui.DrawTexture(1150, 300, 60, 40, null, Color.Magenta);
            ImmediateGui.Depth = 0;
            ImmediateGui.DrawTexture(1130, 290, 100, 30, null, Color.Cyan);
        }
    }

    /// Fades a text out and in again, in real time.
    sealed class Blinker : Behaviour
    {
        public Graphic? target;
        protected internal override void OnStart() => StartRoutine(Blink());
        /// <summary>
        /// Each wait is 0.9 s against a fade of 0.8 s, so a fade finishes and rests for a tenth
        /// before the next begins; a full cycle takes 1.8 s. A wait shorter than the fade would cut
        /// it off midway.
        /// </summary>
        IEnumerator Blink()
        {
            while (true)
            {
                target!.CrossFadeAlpha(0.15f, 0.8f, true);
                yield return Wait.RealSeconds(0.9f);
                target.CrossFadeAlpha(1, 0.8f, true);
                yield return Wait.RealSeconds(0.9f);
            }
        }
    }

    /// Runs the fill amounts round so the filled images move.
    sealed class Filler : Behaviour
    {
        /// <summary>
        /// Empty until assigned, so a frame that runs before then does nothing.
        /// </summary>
        public Image[] images = Array.Empty<Image>();
        protected internal override void OnFrame()
        {
            float t = (float)GameTime.Now;
            // The sine is mapped from -1..1 to 0..1, with a period of about 7.9 s. The 1.3 radian
            // step keeps the images out of time with each other: at time 0 they stand at 0.5,
            // about 0.98 and about 0.76.
            for (int i = 0; i < images.Length; i++) images[i].fillAmount = 0.5f + 0.5f * MathF.Sin(t * 0.8f + i * 1.3f);
        }
    }

    /// A grid cell that takes icons dropped on it.
    sealed class DemoCell : Behaviour, IPointerDropHandler
    {
        public void OnDrop(PointerEvent e)
        {
            // Other things can be dragged over a cell too; without a DemoIcon on the drag target
            // the drop is ignored.
            var icon = e.DragTarget == null ? null : e.DragTarget.Get<DemoIcon>();
            // Only records the new home; the icon moves there in its own OnEndDrag, so the drop
            // has to be handled before the drag ends. An occupied cell leaves Home alone and the
            // icon goes back. Its old cell counts as empty during the drag, because the icon has
            // been moved out of it.
            if (icon != null && Transform.ChildCount == 0) icon.Home = Transform;
        }
    }

    /// An item icon that follows the pointer while dragged and lets hits through to the cell under it.
    sealed class DemoIcon : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Where the icon goes when the drag ends: its starting parent, unless a DemoCell replaces
        /// it on drop.
        /// </summary>
        public Transform? Home;
        Transform? dragLayer;

        public void OnBeginDrag(PointerEvent e)
        {
            // Has to be read before the icon is moved to the root below, or the starting cell
            // would be lost.
            Home = Transform.Parent;
            // While dragged, the icon lies under the pointer; if it still blocked hits, the cell
            // beneath would not get the drop.
            Object.Get<CanvasGroup>()!.blocksHits = false;
            dragLayer = Transform.Root;                       // over everything while dragged
            Transform.SetParent(dragLayer, true);
        }

        /// <summary>
        /// The position is taken straight from the pointer, so the icon snaps to it and does not
        /// keep the offset at which it was grabbed.
        /// </summary>
        public void OnDrag(PointerEvent e) => Transform.Position = new Vector3(e.Position, 0);

        public void OnEndDrag(PointerEvent e)
        {
            Object.Get<CanvasGroup>()!.blocksHits = true;
            // Runs for a drop on a cell and for a miss alike; in a miss Home is still the starting
            // cell.
            if (Home != null) Transform.SetParent(Home, false);
            var r = RectTransform.Of(Object);
            // The drag changed the icon's position, so its rectangle is laid out afresh to fill
            // whichever cell it is now in.
            r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One;
            r.OffsetMin = new Vector2(6, 6); r.OffsetMax = new Vector2(-6, -6);
        }
    }
}
