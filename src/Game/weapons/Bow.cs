using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Scene;
using P = Fallow.Game.WeaponAnimationParameters;

namespace Fallow.Game;

/// A bow: each shot releases the arrow model on the string as a free arrow; it nocks the next one by itself as
/// its animator enters the reload state.
public class Bow : Weapon
{
    /// Seconds after entering the reload state before the next arrow is loaded and shown.
    public float showArrowDelay;
    /// The arrow model on the string; carries an Arrow.
    public Transform? arrow;

    Action<AnimatorStateInfo>? m_OnEnterFire, m_OnEnterReload;

    public override float EffectiveDistance => 15;

    protected override void InitAudio() { }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        var events = EventManager.Instance;
        events.OnEnterFireState += m_OnEnterFire ??= OnEnterFireState;
        events.OnEnterReloadState += m_OnEnterReload ??= OnEnterReloadState;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        var events = EventManager.Instance;
        events.OnEnterFireState -= m_OnEnterFire;
        events.OnEnterReloadState -= m_OnEnterReload;
    }

    /// "Fire" while an arrow is loaded or spare; bows never misfire.
    public override void Use(bool enable)
    {
        bool on = enable && holder is not null && (holder.PlayerAmmo.Count > 0 || holder.Ammo > 0);
        if (m_animator != null) m_animator.SetBool(P.FireTrigger, on);
        isUsing = enable;
    }

    /// The release as the fire state is entered; refused with no arrow loaded (the state is also reached with
    /// only spare arrows, and the reload state that follows nocks one).
    public virtual void OnEnterFireState(AnimatorStateInfo state)
    {
        if (holder is null || holder.Ammo < 1) return;
        var shot = arrow == null ? null : arrow.Object.Get<Arrow>();
        if (shot != null) shot.Shoot();
        holder.Ammo = holder.Ammo - 1;
    }

    public virtual void OnEnterReloadState(AnimatorStateInfo state) => StartRoutine(Nock());

    IEnumerator Nock()
    {
        double start = GameTime.Now;
        while (GameTime.Now - start < showArrowDelay) yield return null;
        DoReload();
        UpdateArrow();
    }

    public virtual void DoReload()
    {
        if (holder is not null) holder.ReloadAmmo(1);
    }

    /// Shows the model while an arrow is loaded or spare.
    public virtual void UpdateArrow()
    {
        if (arrow == null || holder is null) return;
        arrow.Object.SetActive(holder.Ammo > 0 || holder.PlayerAmmo.Count > 0);
    }
}
