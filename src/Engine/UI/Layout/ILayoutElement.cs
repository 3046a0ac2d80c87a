namespace Fallow.Engine.UI.Layout;

/// A component that tells layout groups and size fitters how big its element wants to be. Negative values
/// mean "no opinion"; among several components the highest priority with an opinion wins.
public interface ILayoutElement
{
    /// Called children first before widths are handed out.
    void CalculateLayoutHorizontal() { }
    /// Called children first before heights are handed out (widths are final by then).
    void CalculateLayoutVertical() { }
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// A component that sets sizes and positions: of its children (layout groups) or of its own rectangle
/// (size fitters). Self controllers run before child controllers on the same object.
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
    /// True for controllers of the object's own rectangle.
    bool ControlsSelf => false;
}
