using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A trigger volume in which the player may not draw a weapon (the drawn one is holstered) and the throw button
/// is disabled. Inert while its level loads: it wakes at the level's final loading stage, and its trigger then
/// reports a player already inside.
public class SafeZone : Behaviour, ITriggerListener
{
    /// The weapon holder found on the last collider that entered or left; none when it carried none.
    [Transient] public PlayerWeapon? weapon;

    Action? m_Loaded;
    bool m_Woken;
    // The holders inside and not yet let out: the zone's own deactivation or destruction lets them out, since
    // the exits of an inactive trigger don't reach it.
    readonly List<PlayerWeapon> inside = new();

    protected override void OnWake()
    {
        EventManager.Instance.OnLoadFinalStage += m_Loaded ??= OnLoaded;
        if (!m_Woken) Object.SetActive(false);
    }

    protected override void OnDisabled() => ReleaseAll();

    void ReleaseAll()
    {
        for (int i = inside.Count - 1; i >= 0; i--)
        {
            var holder = inside[i];
            inside.RemoveAt(i);
            if (holder != null) Release(holder);
        }
    }

    protected override void OnDestroyed()
    {
        ReleaseAll();
        if (m_Loaded != null) EventManager.Instance.OnLoadFinalStage -= m_Loaded;
    }

    /// The level's final loading stage: the zone comes alive.
    public void OnLoaded()
    {
        m_Woken = true;
        Object.SetActive(true);
        if (weapon != null)
        {
            weapon!.SetUseWeaponState(true);
            weapon = null;
        }
        SetThrowButton(false);
    }

    public void TriggerEntered(Collider other)
    {
        weapon = HolderOf(other);
        if (weapon == null) return;
        inside.Add(weapon!);
        weapon.SetUseWeaponState(false);
        SetThrowButton(true);
    }

    // Only the player's own exit frees the throw button, and only once no zone blocks it any more: a crate pushed
    // out while the player stays inside leaves the button disabled.
    public void TriggerExited(Collider other)
    {
        weapon = HolderOf(other);
        if (weapon == null) return;
        var holder = weapon!;
        weapon = null;
        if (inside.Remove(holder)) Release(holder);
    }

    static void Release(PlayerWeapon holder)
    {
        holder.SetUseWeaponState(true);
        if (holder.canUseWeapon == 0) SetThrowButton(false);
    }

    static PlayerWeapon? HolderOf(Collider other)
    {
        if (other == null || other.IsTrigger) return null;
        var holder = other.Object.GetInChildren<PlayerWeapon>(true);
        return holder == null ? null : holder;
    }

    static void SetThrowButton(bool inZone)
    {
        var button = FindFirst<ThrowButton>(includeInactive: true);
        if (button != null) button!.SetSafeZoneState(inZone);
    }

    // A level opened on its own has no loader to raise the final loading stage: its zones wake once it has loaded.
    [RunAfterFirstScene]
    static void WakeInLevelOpenedDirectly()
    {
        if (SceneLoadManager.LevelLoading) return;
        foreach (var zone in FindAll<SafeZone>(includeInactive: true))
            if (!zone.m_Woken) zone.OnLoaded();
    }
}
