using Fallow.Engine.Scene;

namespace Fallow.Engine.UI.Layout;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// Sizes its own rectangle to what its content wants (a text's preferred height, a list's total length).
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    public bool ControlsSelf => true;

    public void SetLayoutHorizontal() => Fit(Axis.Horizontal, horizontalFit);
    public void SetLayoutVertical() => Fit(Axis.Vertical, verticalFit);

    void Fit(Axis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var r = RectTransform.Of(Object);
        float size = mode == FitMode.MinSize ? LayoutSizes.Min(r, axis) : LayoutSizes.Preferred(r, axis);
        r.SetSizeWithCurrentAnchors(axis, size);
    }
}
