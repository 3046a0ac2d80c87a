/*
 * Builds a small window from content text, lets the host lay it out and clicks its button, so that
 * content loading, layout, hit testing and click hooks are checked together. The order matters:
 * the window is made, a step computes the rectangles, and only then can sizes be read and the
 * click be aimed.
 */
using System.Numerics;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;
using Fallow.Engine.UI.Layout;

namespace Fallow.Engine.Tests.UI;

public class ContentUiTests
{
    // A small window as content writes it: rectangle values, a layout group with its padding, a text, a
    // button whose click hook sets the text, and a tiled raw image.
    const string Window = """
    { "name": "Menu", "components": [ { "type": "RectTransform" }, { "type": "Canvas", "values": { "sortOrder": 2 } }, { "type": "CanvasHitTester" } ],
      "children": [
        { "name": "Panel", "components": [
            { "type": "RectTransform", "values": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-40, -40] } },
            { "type": "Image", "values": { "color": "#00000080" } },
            { "type": "VerticalLayoutGroup", "values": { "padding": { "left": 10, "right": 10, "top": 10, "bottom": 10 }, "spacing": 5,
                "controlChildWidth": true, "controlChildHeight": true, "childForceExpandHeight": false } } ],
          "children": [
            { "name": "Status", "components": [ { "type": "RectTransform" }, { "type": "Label", "values": { "text": "Готов", "fontSize": 18, "alignment": "MiddleCenter" } } ] },
            { "name": "Go", "components": [ { "type": "RectTransform" }, { "type": "Image" }, { "type": "LayoutElement", "values": { "preferredHeight": 40 } },
                { "type": "Button", "values": { "onClick": [ { "target": "Panel/Status", "component": "Label", "operation": "Text", "string": "Нажато" } ] } } ] },
            { "name": "Tiles", "components": [ { "type": "RectTransform" }, { "type": "RawImage", "values": { "uvRect": { "X": 0, "Y": 0, "Width": 4, "Height": 2 } } } ] }
          ] } ] }
    """;

    [Fact]
    public void A_window_made_from_content_lays_out_and_its_button_hook_sets_the_text()
    {
        using var host = new HeadlessHost();
        var ui = new UiFixture(host);
        UiFixture.Events();
        // Cleared just before the window is made, so the error count below covers the reading of
        // this content alone.
        Fallow.Engine.Platform.Log.Clear();
        var root = ContentLoader.InstantiateText(Window, "Menu.object")!;
        Assert.Equal(0, Fallow.Engine.Platform.Log.ErrorCount);
        host.Step();

        var panel = root.Transform.Find("Panel")!.Object.Get<RectTransform>()!;
        // Panel is stretched over its parent and sizeDelta takes 40 off each side length: 800 x
        // 600 becomes 760 x 560.
        Assert.Equal(new Vector2(760, 560), panel.Size);
        var status = root.Transform.Find("Panel/Status")!.Object.Get<Label>()!;
        var go = root.Transform.Find("Panel/Go")!.Object.Get<RectTransform>()!;
        // The preferred height of 40 holds because the group does not force its children to expand
        // in height.
        Assert.Equal(40, go.Height, 3);
        // The group sets the width: 760 less the left and right padding of 10 each is 740.
        Assert.Equal(740, go.Width, 3);
        Assert.Equal(new UiRect(0, 0, 4, 2), root.Transform.Find("Panel/Tiles")!.Object.Get<RawImage>()!.uvRect);
        Assert.Equal(2, root.Get<Canvas>()!.sortOrder);

        var centre = go.GetWorldCorners();
        // Corners 0 and 2 lie opposite each other, so half their sum is the button's centre.
        ui.Click((new Vector2(centre[0].X, centre[0].Y) + new Vector2(centre[2].X, centre[2].Y)) / 2);
        Assert.Equal("Нажато", status.Text);
    }
}
