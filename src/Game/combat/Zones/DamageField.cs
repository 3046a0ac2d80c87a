using System.Collections;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A trigger field that deals `KillZone` damage at short random intervals to the players inside, until
/// something deactivates it for good.
public class DamageField : Behaviour, ITriggerListener
{
    public enum STATE { None = 0, Active = 1, Damage = 2, Disabled = 3 }

    /// Damage of each tick.
    public float damage = 1;
    [Transient] public STATE state = STATE.None;
    /// The players inside; a player may stand in it more than once.
    [Transient] public List<Player> targetList = new();

    /// Seconds between two ticks, drawn anew for each.
    public const float MinTick = 0.1f, MaxTick = 0.5f;

    Collider? trigger;
    Routine? damageRoutine;

    public bool Active => state is STATE.Active or STATE.Damage;

    protected override void OnWake()
    {
        trigger = Get<Collider>();
        if (trigger != null) trigger!.IsTrigger = true;
        if (Object.Layer != zu_Layer.IgnoreRaycast) Object.Layer = zu_Layer.IgnoreRaycast;
    }

    protected override void OnStart()
    {
        if (state == STATE.None) state = STATE.Active;
    }

    static Player? PlayerOf(Collider other)
    {
        if (other == null || other.Object.Layer != zu_Layer.LocalPlayer) return null;
        var player = other.Object.Get<Player>();
        return player == null ? null : player;
    }

    public void TriggerEntered(Collider other)
    {
        if (state == STATE.Disabled) return;
        var player = PlayerOf(other);
        if (player == null) return;
        targetList.Add(player!);
        if (state != STATE.Damage && Object.ActiveInHierarchy) damageRoutine = StartRoutine(Damage());
    }

    public void TriggerExited(Collider other)
    {
        var player = PlayerOf(other);
        if (player != null) targetList.Remove(player!);
    }

    IEnumerator Damage()
    {
        state = STATE.Damage;
        while (true)
        {
            if (targetList.Count == 0)
            {
                state = STATE.Active;
                yield break;
            }
            for (int i = 0; i < targetList.Count; i++)
            {
                var player = targetList[i];
                if (player == null) continue;
                var health = player.DamageHandler;
                if (health != null) health!.Damage(new DamageInfo(damage, Transform, DamageInfo.DamageType.KillZone));
            }
            yield return Wait.Seconds(zu_MathUtility.RandomInclusive(MinTick, MaxTick));
        }
    }

    /// Stops the field for good: no more damage, the trigger off. Nothing turns it back on.
    public void Deactivate()
    {
        if (state == STATE.Damage) StopRoutine(damageRoutine);
        if (trigger != null && trigger!.Enabled) trigger.Enabled = false;
        state = STATE.Disabled;
    }

    protected override void OnDisabled()
    {
        // Deactivated with its object, the field's routine has stopped and it hears of no one leaving.
        if (Object.ActiveInHierarchy) return;
        targetList.Clear();
        if (state == STATE.Damage) state = STATE.Active;
    }
}
