using Fallow.Engine.Rendering;
using Fallow.Engine.UI.Drawing;
using Fallow.Engine.UI.Layout;

namespace Fallow.Engine.UI;

/// A texture drawn over the whole rectangle through a UV rectangle (tiling when it reaches past 0 to 1 on a
/// repeating texture), or plain colour without a texture.
public class RawImage : Graphic, ILayoutElement
{
    public Texture? texture;
    public UiRect uvRect = new(0, 0, 1, 1);

    protected internal override void Draw(UiDrawContext ctx) => ctx.Rect(Rect.Rect, uvRect, color, texture);

    public float MinWidth => 0;
    public float PreferredWidth => texture is null ? 0 : texture.Width * uvRect.Width;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => texture is null ? 0 : texture.Height * uvRect.Height;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
