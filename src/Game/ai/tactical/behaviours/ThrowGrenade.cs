using System.Collections;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// The grenade throw: the character stops, the grenade appears in its hand, leaves it for the brain's target
/// point, and the character carries on.
public class ThrowGrenade : CustomAIBehaviour
{
    [Transient] public SceneObject? currentGrenade;

    public override void Initiate()
    {
        base.Initiate();
        if (Brain != null) StartRoutine(Toss());
    }

    IEnumerator Toss()
    {
        var brain = Brain!;
        TargetVector = brain.GetTranform().Position;
        var anim = BodyBack.Halt(brain);
        if (anim != null) anim!.PlayGrenadeAnimation();
        var spawn = brain.grenadeSpawn == null ? brain.GetTranform() : brain.grenadeSpawn!;
        if (brain.grenadePrefab != null) currentGrenade = EngineObject.Spawn(brain.grenadePrefab!, spawn.Position, spawn.Rotation, spawn);
        yield return Wait.Seconds(brain.grenadeDelay);
        if (currentGrenade != null)
        {
            currentGrenade!.Transform.SetParent(null, true);
            currentGrenade.Message("SetTarget", brain.targetPos);
        }
        yield return Wait.Seconds(brain.remainingAnimDelay);
        BodyBack.Resume(brain);
        KillBehaviour();
    }
}
