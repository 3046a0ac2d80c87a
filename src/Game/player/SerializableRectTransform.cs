using System.Numerics;
using Fallow.Engine.Serialization;
using Fallow.Engine.UI;
using Newtonsoft.Json;

namespace Fallow.Game;

/// The saved placement of one HUD control on the interface canvas: the eight placement values of its
/// rectangle. A record whose values are all zero is not set up and leaves its control as designed.
[StoreRecord]
public class SerializableRectTransform
{
    public Vector2 AnchoredPosition { get; set; }
    public Vector3 AnchoredPosition3D { get; set; }
    public Vector2 AnchorMax { get; set; }
    public Vector2 AnchorMin { get; set; }
    public Vector2 OffsetMax { get; set; }
    public Vector2 OffsetMin { get; set; }
    public Vector2 Pivot { get; set; }
    public Vector2 SizeDelta { get; set; }

    /// All zero: what the store makes when it reads a record back.
    public SerializableRectTransform() { }

    /// The placement of a rectangle as it stands.
    public SerializableRectTransform(RectTransform rect)
    {
        AnchoredPosition = rect.AnchoredPosition;
        AnchoredPosition3D = rect.AnchoredPosition3D;
        AnchorMax = rect.AnchorMax;
        AnchorMin = rect.AnchorMin;
        OffsetMax = rect.OffsetMax;
        OffsetMin = rect.OffsetMin;
        Pivot = rect.Pivot;
        SizeDelta = rect.SizeDelta;
    }

    /// Whether every value is the zero vector.
    [JsonIgnore]
    public bool IsNotSetup =>
        Zero(AnchoredPosition) && AnchoredPosition3D.LengthSquared() < 1e-10f && Zero(AnchorMax) && Zero(AnchorMin)
        && Zero(OffsetMax) && Zero(OffsetMin) && Zero(Pivot) && Zero(SizeDelta);

    /// Whether every value is a finite number (a record from a hand-edited file may hold anything).
    [JsonIgnore]
    public bool IsFinite =>
        Finite(AnchoredPosition) && float.IsFinite(AnchoredPosition3D.X) && float.IsFinite(AnchoredPosition3D.Y) && float.IsFinite(AnchoredPosition3D.Z)
        && Finite(AnchorMax) && Finite(AnchorMin) && Finite(OffsetMax) && Finite(OffsetMin) && Finite(Pivot) && Finite(SizeDelta);

    /// Whether every value lies within ±limit.
    public bool IsWithin(float limit) =>
        In(AnchoredPosition, limit) && In(AnchorMax, limit) && In(AnchorMin, limit) && In(OffsetMax, limit) && In(OffsetMin, limit)
        && In(Pivot, limit) && In(SizeDelta, limit) && MathF.Abs(AnchoredPosition3D.X) <= limit && MathF.Abs(AnchoredPosition3D.Y) <= limit
        && MathF.Abs(AnchoredPosition3D.Z) <= limit;

    static bool In(Vector2 v, float limit) => MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit;
    static bool Zero(Vector2 v) => v.LengthSquared() < 1e-10f;
    static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    /// Writes the values into the rectangle, in the order of the fields; a later write stands where the
    /// rectangle derives one value from others. Nothing happens when the record is not set up.
    public void SetupRectTransform(RectTransform rect)
    {
        if (IsNotSetup) return;
        rect.AnchoredPosition = AnchoredPosition;
        rect.AnchoredPosition3D = AnchoredPosition3D;
        rect.AnchorMax = AnchorMax;
        rect.AnchorMin = AnchorMin;
        rect.OffsetMax = OffsetMax;
        rect.OffsetMin = OffsetMin;
        rect.Pivot = Pivot;
        rect.SizeDelta = SizeDelta;
    }
}
