/*
 * Measures a frame with a busy interface against one without, each with its own setup.
 * BenchmarkDotNet picks the setup by its Target, so only one of them creates the host that the
 * benchmark steps and Cleanup disposes. The interface is built once in Setup; after that only the
 * mouse position changes from frame to frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;
using Fallow.Engine.UI.Layout;

namespace Fallow.Bench.UI;

/// One headless frame with a busy interface (a fitted list of 60 text rows in a scroll view, a 40-cell
/// grid, buttons, a slider, the mouse moving over them: layout, hit tests, pointer events and the draw
/// list) against an empty frame in the same run; and that a frame of it allocates nothing.
[MemoryDiagnoser]
public class UiFrameBench
{
    HeadlessHost host = null!;
    int step;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => host = new HeadlessHost();

    [GlobalSetup(Target = nameof(FrameWithInterface))]
    public void Setup()
    {
        host = new HeadlessHost();
        new Fallow.Engine.Scene.SceneObject("EventSystem").Add<EventSystem>();
        var canvas = RectTransform.Create("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.Object.Add<CanvasHitTester>();

        var view = RectTransform.Create("View", canvas.Transform);
        view.SizeDelta = new Vector2(400, 500);
        view.AnchoredPosition = new Vector2(-300, 0);
        view.Object.Add<Image>().color = Color.Black;
        view.Object.Add<ClipRect>();
        var content = RectTransform.Create("Content", view.Transform);
        // The anchors span the view's top edge, from (0, 1) to (1, 1), and the pivot sits at the
        // top centre, so the list takes the view's width and grows downwards as the fitter sets
        // its height.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = Vector2.One; content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var list = content.Object.Add<VerticalLayoutGroup>();
        list.controlChildWidth = list.controlChildHeight = true;
        list.childForceExpandHeight = false;
        // Sixty rows have 59 gaps, so spacing alone adds 236 to the list's preferred height.
        list.spacing = 4;
        content.Object.Add<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 60; i++)
        {
            var row = RectTransform.Create($"Row {i}", content.Transform);
            row.Object.Add<Image>();
            row.Object.Add<Button>();
            var label = RectTransform.Create("Text", row.Transform);
            label.AnchorMin = Vector2.Zero; label.AnchorMax = Vector2.One; label.SizeDelta = Vector2.Zero;
            // The colour tag and the long tail make the label handle markup and wrapping as well
            // as plain text; row 3 shows 21 in colour.
            label.Object.Add<Label>().Text = $"Строка {i}: <color=#FF8000>{i * 7}</color> patrons, a longer line that wraps";
        }
        view.Object.Add<ScrollView>().content = content;

        var grid = RectTransform.Create("Grid", canvas.Transform);
        grid.SizeDelta = new Vector2(400, 400);
        grid.AnchoredPosition = new Vector2(250, 0);
        var g = grid.Object.Add<GridLayoutGroup>();
        // Eight cells take 360 of the grid's 400 width and nine would need 405, so the 40 cells
        // fill at least five rows.
        g.cellSize = new Vector2(45, 45);
        for (int i = 0; i < 40; i++)
        {
            var cell = RectTransform.Create($"Cell {i}", grid.Transform).Object.Add<Image>();
            cell.kind = ImageKind.Filled;
            cell.fillAmount = 0.7f;
        }
        RectTransform.Create("Slider", canvas.Transform).Object.Add<Slider>();
        // The first frames, with the initial layout of all these objects, are run here to keep
        // them out of the measurement.
        host.Run(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => host.Step();

    [Benchmark]
    public int FrameWithInterface()
    {
        step++;
        // The pointer moves one pixel on each axis a frame, within x 200 to 899 and y 150 to 549,
        // so hit testing never sees a still mouse. Step 700 wraps x back to 200 while y is at 450;
        // the path repeats after 2,800 steps. The counter is a field, so the path carries on
        // between invocations.
        InputFeed.MoveMouseTo(new Vector2(200 + step % 700, 150 + step % 400));
        host.Step();
        return UiSystem.DrawList.Commands.Count;
    }
}
