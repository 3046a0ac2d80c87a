using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A health component: takes damage until it dies. Found for any collider through one shared map.
public class DamageHandler : Behaviour
{
    public float MaxHealth = 100;
    [Transient] public float CurrentHealth = -1;

    static readonly Dictionary<Collider, DamageHandler?> s_ByCollider = new();

    public bool IsAlive => CurrentHealth > 0;

    protected override void OnWake()
    {
        if (CurrentHealth < 0) CurrentHealth = MaxHealth;
    }

    /// The health component of a collider: from the shared map, else the first one on the collider's object
    /// or its parents; the answer, also none, is remembered.
    public static DamageHandler? GetDamageHandlerOfCollider(Collider? collider)
    {
        if (collider == null) return null;
        if (s_ByCollider.TryGetValue(collider!, out var known)) return known == null ? null : known;
        var found = collider!.Object.GetInParents<DamageHandler>();
        s_ByCollider[collider] = found;
        return found;
    }

    /// Takes the damage: nothing while disabled, inactive, dead or while a level loads.
    public virtual void Damage(DamageInfo damageInfo)
    {
        if (!IsActiveAndEnabled || !IsAlive || SceneLoadManager.LevelLoading) return;
        CurrentHealth = Math.Max(0, CurrentHealth - damageInfo.Damage);
    }

    static DamageHandler()
    {
        // Colliders of an earlier engine run are gone.
        Engine.Hosting.EngineLoop.EngineStarted += s_ByCollider.Clear;
    }
}
