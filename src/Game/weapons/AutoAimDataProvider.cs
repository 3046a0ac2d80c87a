using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// On an auto-aim target: where the view is turned to, and how the turning rate grows with distance.
public class AutoAimDataProvider : Behaviour
{
    /// Turning-rate factor over distance divided by the search radius.
    public Curve mulltiplier = Curve.Linear(0, 1, 1, 2);
    /// The aimed point; the provider's own object when none.
    public Transform? target;
    /// Offset in the provider's own axes.
    public Vector3 shift;

    public Vector3 AimPosition
    {
        get
        {
            var at = target != null ? target! : Transform;
            return at.Position + Vector3.Transform(shift, Transform.Rotation);
        }
    }

    public float GetMultiplier(float distance) => mulltiplier.Evaluate(distance);
}
