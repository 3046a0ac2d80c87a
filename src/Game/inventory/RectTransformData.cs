using System.Numerics;
using Fallow.Engine.Resources;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// A stored layout of one interface element (a record asset), copied from an element and written back to one;
/// the item action buttons lay out their icon with it.
public class RectTransformData : RecordAsset
{
    public Vector2 AnchoredPosition;
    public Vector3 AnchoredPosition3D;
    public Vector2 AnchorMax;
    public Vector2 AnchorMin;
    public Vector2 OffsetMax;
    public Vector2 OffsetMin;
    public Vector2 Pivot;
    public Vector2 SizeDelta;

    public void Setup(RectTransform element)
    {
        AnchoredPosition = element.AnchoredPosition;
        AnchoredPosition3D = element.AnchoredPosition3D;
        AnchorMax = element.AnchorMax;
        AnchorMin = element.AnchorMin;
        OffsetMax = element.OffsetMax;
        OffsetMin = element.OffsetMin;
        Pivot = element.Pivot;
        SizeDelta = element.SizeDelta;
    }

    public void SetupRectTransform(RectTransform element)
    {
        element.AnchoredPosition = AnchoredPosition;
        element.AnchoredPosition3D = AnchoredPosition3D;
        element.AnchorMax = AnchorMax;
        element.AnchorMin = AnchorMin;
        element.OffsetMax = OffsetMax;
        element.OffsetMin = OffsetMin;
        element.Pivot = Pivot;
        element.SizeDelta = SizeDelta;
    }
}
