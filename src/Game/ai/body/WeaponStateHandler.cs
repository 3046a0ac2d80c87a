using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Shows the weapon model in the character's hands only while its gun is not at rest, and says whether the
/// character visibly holds a weapon.
public class WeaponStateHandler : Behaviour
{
    [Transient] public SceneObject? weapon;
    [Transient] public Drelmak.GunScript? gunScript;

    protected override void OnWake()
    {
        var model = GetInChildren<GunBehaviour>(includeInactive: true);
        weapon = model == null ? null : model!.Object;
        gunScript = GetInParents<Drelmak.GunScript>(includeInactive: true);
        if (weapon == null) return;
        UpdateWeaponState(true);
    }

    public bool HasWeapon => weapon != null && weapon!.ActiveInHierarchy;

    /// Shows the model exactly while the gun is not idle: its raw flag when `raw`, else its effective state.
    public virtual void UpdateWeaponState(bool raw)
    {
        if (weapon == null || gunScript == null) return;
        bool idle = raw ? gunScript!.IsRawIdle : gunScript!.IsIdle;
        weapon!.SetActive(!idle);
    }
}
