namespace Fallow.Game;

/// A gun that fires while the trigger is held and reloads at once when its magazine runs dry.
public abstract class AutomaticWeapon : Firearm, IReloadableWeapon
{
    Action? m_OnExitFire, m_OnExitReload;

    public override void Reload() => StartReload();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        var events = EventManager.Instance;
        events.OnExitFireState += m_OnExitFire ??= OnExitFireState;
        events.OnExitReloadState += m_OnExitReload ??= FinishReload;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        var events = EventManager.Instance;
        events.OnExitFireState -= m_OnExitFire;
        events.OnExitReloadState -= m_OnExitReload;
    }

    void OnExitFireState()
    {
        if (holder is null || holder.Ammo == 0) AutoReload();
    }
}
