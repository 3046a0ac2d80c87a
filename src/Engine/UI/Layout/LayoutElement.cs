using Fallow.Engine.Scene;

namespace Fallow.Engine.UI.Layout;

/// Overrides the sizes an element tells layout groups (negative leaves a size to the other components), or
/// takes it out of its parent's layout.
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    public bool ignoreLayout;
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;   // share of spare room, relative to siblings
    public int layoutPriority = 1;

    public float MinWidth => minWidth;
    public float PreferredWidth => preferredWidth;
    public float FlexibleWidth => flexibleWidth;
    public float MinHeight => minHeight;
    public float PreferredHeight => preferredHeight;
    public float FlexibleHeight => flexibleHeight;
    public int LayoutPriority => layoutPriority;
}
