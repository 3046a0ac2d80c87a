using P = Fallow.Game.WeaponAnimationParameters;

namespace Fallow.Game;

/// A gun that reloads by itself a moment after its last round's fire animation ends.
public abstract class SemiAutomaticWeapon : Firearm, IReloadableWeapon
{
    /// Seconds after the fire animation of the last round before the reload starts.
    public float autoReloadDelay = 0.8f;

    public override void Reload() => StartReload();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        BindStateEnds(true, OnExitFireState, OnExitReloadState);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        BindStateEnds(false, OnExitFireState, OnExitReloadState);
        // A reload asked for before the weapon was put away must not start after it is drawn again.
        CancelCall(nameof(AutoReload));
    }

    /// The fire animation ended: "Fire" stays on only while rounds remain, and an empty magazine reloads after
    /// the delay.
    protected virtual void OnExitFireState()
    {
        if (m_animator != null && m_animator.GetBool(P.FireTrigger)) m_animator.SetBool(P.FireTrigger, holder is not null && holder.Ammo != 0);
        if ((holder is null || holder.Ammo == 0) && !IsCallPending(nameof(AutoReload))) CallLater(nameof(AutoReload), autoReloadDelay);
    }

    protected virtual void OnExitReloadState() => FinishReload();
}
