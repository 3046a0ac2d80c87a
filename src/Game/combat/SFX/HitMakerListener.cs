using System.Collections;
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Game.SFX;

/// Relays every shot segment of the `HitMaker` on this object or its parents to a designer hook.
public class HitMakerListener : Behaviour
{
    public ShootingEvent onShoot = new();
    MakeShootEvent? m_OnShoot;

    public ShootingEvent OnShootEvent => onShoot;

    protected override void OnEnabled() => StartRoutine(FindHitMaker());

    // The shooter's resolver may come into being after the listener; look again each frame until it is there.
    IEnumerator FindHitMaker()
    {
        while (true)
        {
            var maker = GetInParents<HitMaker>();
            if (maker != null)
            {
                maker!.OnMakeShoot += m_OnShoot ??= OnShoot;
                yield break;
            }
            yield return null;
        }
    }

    protected override void OnDisabled()
    {
        if (!EngineLoop.IsRunning) return;
        var maker = GetInParents<HitMaker>();
        if (maker != null && m_OnShoot is not null) maker!.OnMakeShoot -= m_OnShoot;
    }

    public void OnShoot(Vector3 origin, Vector3 direction, float distance, bool isSecondary)
        => onShoot.Invoke(origin, direction, distance, isSecondary);
}
