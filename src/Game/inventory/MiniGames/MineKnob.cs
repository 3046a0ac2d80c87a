/*
 * Puts the knob under the pointer on a press as well as on each drag event, measured from the
 * centre of its parent's rect.
 */
using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;

namespace Fallow.Game.MiniGames;

/// The mine screen's knob: dragged by the pointer within radius of its anchor in the dial.
public class MineKnob : Behaviour, IDragHandler, IPointerDownHandler
{
    public float radius = 130;

    public void OnPointerDown(PointerEvent e) => Follow(e);
    public void OnDrag(PointerEvent e) => Follow(e);

    void Follow(PointerEvent e)
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        var area = RectTransform.Of(parent.Object);
        if (!area.ScreenToLocal(e.Position, out var local)) return;
        var centre = area.Rect.Center;
        var offset = local - centre;
        // Beyond the radius only the direction counts: with radius 130, an offset of (300, 400)
        // has length 500 and becomes (78, 104).
        if (offset.Length() > radius) offset = Vector2.Normalize(offset) * radius;
        RectTransform.Of(Object).AnchoredPosition = offset;
    }
}
