using System.Collections;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// On a lying launcher: shows its rocket only when the launcher's item is loaded.
public class RPGPickup : Behaviour
{
    /// The rocket model of the pickup.
    public Transform? rocket;

    protected override void OnEnabled() => StartRoutine(ShowWhenKnown());

    IEnumerator ShowWhenKnown()
    {
        var pickup = Get<PickUpItem>();
        while (pickup == null || pickup.Item is null)
        {
            yield return null;
            if (pickup == null) pickup = Get<PickUpItem>();
        }
        if (rocket != null) rocket.Object.SetActive(pickup.Item is WeaponItem weapon && weapon.Ammo is not null && weapon.Ammo.Count > 0);
    }
}
