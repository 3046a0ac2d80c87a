using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.SFX;

/// A hit effect that sticks to the struck object and moves with it.
public class PlaceableSFX : TemporarySFX
{
    public override void Initialize(SFXHitManager inManager, RayHit hit, SceneObject inPrefab)
    {
        base.Initialize(inManager, hit, inPrefab);
        Transform.Position = hit.Point;
        if (hit.Collider != null) Transform.SetParent(hit.Collider.Transform, true);
    }
}
