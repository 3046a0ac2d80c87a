namespace Fallow.Game;

/// A gun that fires while the trigger is held and reloads at once when its magazine runs dry.
public abstract class AutomaticWeapon : Firearm, IReloadableWeapon
{
    public override void Reload() => StartReload();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        BindStateEnds(true, OnExitFireState, FinishReload);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        BindStateEnds(false, OnExitFireState, FinishReload);
    }

    void OnExitFireState()
    {
        if (holder is null || holder.Ammo == 0) AutoReload();
    }
}
