using System.Numerics;
using Fallow.Engine.Rendering;
using Fallow.Engine.UI.Drawing;
using Fallow.Engine.UI.Layout;

namespace Fallow.Engine.UI;

/// Whether an image shows all of its picture or a part that grows with the fill amount.
public enum ImageKind { Simple, Filled }

/// How a filled image grows: from an edge, or sweeping around a corner, an edge's middle or the centre.
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// A picture in a rectangle: a sprite (or plain colour without one), tinted by its colour, optionally
/// keeping the sprite's aspect, optionally filled part-way (health bars, cool-down dials).
/// Fill origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 90 0 lower-left, 1 upper-left,
/// 2 upper-right, 3 lower-right; radial 180 and 360: 0 bottom, 1 left / right, 2 top, 3 right / left.
public class Image : Graphic, ILayoutElement
{
    public Sprite? sprite;
    public ImageKind kind = ImageKind.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public float fillAmount = 1f;            // 0 to 1
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    /// The rectangle the picture takes inside the element (smaller than it when keeping the aspect).
    public UiRect DrawRect
    {
        get
        {
            var r = Rect.Rect;
            if (!preserveAspect || sprite is null || sprite.Rect.Height <= 0 || r.Height <= 0) return r;
            float aspect = sprite.Rect.Width / sprite.Rect.Height;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                return new UiRect(r.X + (r.Width - w) * Rect.Pivot.X, r.Y, w, r.Height);
            }
            float h = r.Width / aspect;
            return new UiRect(r.X, r.Y + (r.Height - h) * Rect.Pivot.Y, r.Width, h);
        }
    }

    /// Sizes the element to the sprite's pixel size.
    public void SetNativeSize()
    {
        if (sprite is null) return;
        Rect.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height) - Rect.ParentRect.Size * (Rect.AnchorMax - Rect.AnchorMin);
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        var r = DrawRect;
        var uv = sprite is null ? new UiRect(0, 0, 1, 1) : UiRect.FromMinMax(sprite.UvMin, sprite.UvMax);
        Texture? tex = sprite?.Texture;
        float fill = Math.Clamp(fillAmount, 0, 1);
        if (kind == ImageKind.Simple || fill >= 1) { ctx.Rect(r, uv, color, tex); return; }
        if (fill <= 0) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                bool right = fillOrigin == 1;
                var part = right ? new UiRect(1 - fill, 0, fill, 1) : new UiRect(0, 0, fill, 1);
                ctx.Rect(Sub(r, part), Sub(uv, part), color, tex);
                break;
            }
            case FillMethod.Vertical:
            {
                bool top = fillOrigin == 1;
                var part = top ? new UiRect(0, 1 - fill, 1, fill) : new UiRect(0, 0, 1, fill);
                ctx.Rect(Sub(r, part), Sub(uv, part), color, tex);
                break;
            }
            default: Radial(ctx, r, uv, tex, fill); break;
        }
    }

    static UiRect Sub(UiRect r, UiRect f) => new(r.X + r.Width * f.X, r.Y + r.Height * f.Y, r.Width * f.Width, r.Height * f.Height);

    // The filled part is the rectangle cut by a wedge swept from a start direction around a centre point,
    // worked out in the unit square and drawn as a fan of triangles.
    void Radial(UiDrawContext ctx, UiRect r, UiRect uv, Texture? tex, float fill)
    {
        int o = ((fillOrigin % 4) + 4) % 4;
        float sign = fillClockwise ? -1 : 1;
        Vector2 c; float start, total;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                c = o switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                start = fillClockwise ? 90 - 90 * o : -90 * o; total = 90; break;
            case FillMethod.Radial180:
                c = o switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                start = fillClockwise ? 180 - 90 * o : -90 * o; total = 180; break;
            default:
                c = new(0.5f, 0.5f);
                start = o switch { 0 => -90, 1 => fillClockwise ? 180 : 0, 2 => 90, _ => fillClockwise ? 0 : 180 };
                total = 360; break;
        }
        float sweep = fill * total;
        Span<Vector2> pts = stackalloc Vector2[8];
        Span<float> rel = stackalloc float[8];
        int n = 0;
        pts[n] = Edge(c, start); rel[n++] = 0;
        Span<Vector2> corners = stackalloc Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        foreach (var k in corners)
        {
            var d = k - c;
            if (d.LengthSquared() < 1e-8f) continue;
            float a = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
            float rr = ((a - start) * sign % 360 + 360) % 360;
            if (rr > 1e-3f && rr < sweep - 1e-3f) { pts[n] = k; rel[n++] = rr; }
        }
        pts[n] = Edge(c, start + sign * sweep); rel[n++] = sweep;
        // sort by angle from the start (at most six points)
        for (int i = 1; i < n; i++)
            for (int j = i; j > 0 && rel[j] < rel[j - 1]; j--) { (rel[j], rel[j - 1]) = (rel[j - 1], rel[j]); (pts[j], pts[j - 1]) = (pts[j - 1], pts[j]); }
        for (int i = 0; i + 1 < n; i++)
            ctx.Triangle(Map(r, c), Map(r, pts[i]), Map(r, pts[i + 1]), Map(uv, c), Map(uv, pts[i]), Map(uv, pts[i + 1]), color, tex);
    }

    static Vector2 Map(UiRect r, Vector2 f) => new(r.X + r.Width * f.X, r.Y + r.Height * f.Y);

    // Where a ray from c at the angle leaves the unit square.
    static Vector2 Edge(Vector2 c, float degrees)
    {
        float rad = degrees * MathF.PI / 180;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (1 - c.X) / d.X); else if (d.X < -1e-6f) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1 - c.Y) / d.Y); else if (d.Y < -1e-6f) t = MathF.Min(t, -c.Y / d.Y);
        if (t == float.MaxValue) t = 0;
        var p = c + d * t;
        return new Vector2(Math.Clamp(p.X, 0, 1), Math.Clamp(p.Y, 0, 1));
    }

    public float MinWidth => 0;
    public float PreferredWidth => sprite?.Rect.Width ?? 0;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => sprite?.Rect.Height ?? 0;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
