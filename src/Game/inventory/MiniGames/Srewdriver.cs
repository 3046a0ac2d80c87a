using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.MiniGame;

/// The screwdriver drawn on the mine screen: its head stays where it began and stretches towards the handle,
/// which another component moves; the handle narrows with the distance.
public class Srewdriver : Behaviour
{
    public RectTransform? head;
    [Transient] public Vector3 initialPosition;
    [Transient] public float initialWidth;
    public Curve sizeOverDistance = Curve.Linear(0, 1, 50, 0.2f);

    RectTransform Rect => RectTransform.Of(Object);

    protected override void OnStart()
    {
        initialPosition = Transform.Position;
        initialWidth = Rect.SizeDelta.X;
        if (head != null) head!.Transform.Position = initialPosition;
    }

    protected override void OnFrame()
    {
        if (head == null) return;
        var offset = Transform.Position - initialPosition;
        offset.Z = 0;
        float length = offset.Length();
        head!.SizeDelta = new Vector2(length, head.SizeDelta.Y);
        if (length > 1e-5f) head.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(offset.Y, offset.X));
        Rect.SizeDelta = new Vector2(initialWidth * sizeOverDistance.Evaluate(length), Rect.SizeDelta.Y);
        Transform.Rotation = head.Transform.Rotation;
    }
}
