using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.SFX;

/// A hit effect laid on the surface: it faces along the hit normal, away from the surface.
public class Decal : TemporarySFX
{
    public override void Initialize(SFXHitManager inManager, RayHit hit, SceneObject inPrefab)
    {
        base.Initialize(inManager, hit, inPrefab);
        Transform.Rotation = Rotations.LookRotation(hit.Normal);
        Transform.Position = hit.Point;
    }
}
