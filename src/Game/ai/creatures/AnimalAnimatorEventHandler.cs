using Fallow.Engine.Scene;

namespace Fallow.Game;

/// On the object that holds a creature's animator: relays the attack clips' damage events to the attack.
public class AnimalAnimatorEventHandler : Behaviour
{
    readonly List<IDamageAnimationListener> listeners = new();

    /// An intermediate blow of the attack animation.
    public void Damage() => Tell(false);

    /// The last blow of the attack animation.
    public void DamageFinal() => Tell(true);

    void Tell(bool isFinal)
    {
        listeners.Clear();
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!t.Object.ActiveInHierarchy) continue;
            foreach (var c in t.Object.Components)
                if (c is IDamageAnimationListener l && !c.IsDestroyed) listeners.Add(l);
        }
        foreach (var l in listeners) l.Damage(isFinal);
        listeners.Clear();
    }
}
