using Fallow.Engine.Scene;

namespace Fallow.Game;

/// On a special item's object: while the item is worn, arms the throwing hand with the throwable and the icon
/// whose count pays for each throw; when the object goes, the hand is disarmed.
public class FastWeaponController : Behaviour, IInitializableSpecialItem
{
    /// What the hand throws.
    public SceneObject? throwable;
    Thrower? thrower;

    Thrower? Hand
    {
        get
        {
            if (thrower == null) { var found = FindFirst<Thrower>(true); thrower = found == null ? null : found; }
            return thrower;
        }
    }

    public void Init(SpecialItemHolder holder)
    {
        var hand = Hand;
        if (hand == null) return;
        hand.ObjectToThrow = throwable;
        hand.Item = holder == null ? null : holder.ItemTemplate;
    }

    protected override void OnDisabled()
    {
        var hand = Hand;
        if (hand == null) return;
        hand.ObjectToThrow = null;
        hand.Item = null;
    }
}
