using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Utility;

/// A trigger volume that keeps the colliders inside that passed its object's conditions when they entered.
/// Entries and exits are told at once; whether the volume became occupied or empty is told by a check twice a
/// second of game time, so entries and exits that cancel out between two checks tell neither.
public class Trigger : Behaviour, ITriggerListener
{
    /// A designer hook that passes a collider.
    public sealed class TriggerEvent : Hook<Collider> { }

    readonly List<Collider> objectsInside = new();
    public Hook onSomeoneBecomeInside = new();
    public TriggerEvent onEnter = new();
    public TriggerEvent onExit = new();
    public Hook onBecomeEmpty = new();
    bool hasSomeoneInside;

    /// Whether any admitted collider is still inside; inactive ones count until the next check drops them.
    public bool HasInside
    {
        get
        {
            objectsInside.RemoveAll(c => c == null);
            return objectsInside.Count > 0;
        }
    }

    // On the routine host, owned by this component: the check goes on while the object is inactive and ends
    // only when the component is destroyed.
    protected override void OnStart() => TaskExtention.StartTask(this, Run());

    public void TriggerEntered(Collider other)
    {
        if (objectsInside.Contains(other) || !ConditionChecker.IsSatisfied(Object, other)) return;
        objectsInside.Add(other);
        onEnter.Invoke(other);
    }

    public void TriggerExited(Collider other)
    {
        objectsInside.Remove(other);
        // Judged afresh: a collider admitted under other conditions leaves without a word.
        if (ConditionChecker.IsSatisfied(Object, other)) onExit.Invoke(other);
    }

    IEnumerator Run()
    {
        var volume = Get<Collider>();
        if (volume != null) volume!.Enabled = false;   // nothing enters before the checks begin
        while (SceneLoadManager.LevelLoading)
        {
            yield return null;
            if (IsDestroyed) yield break;
        }
        yield return Wait.Seconds(zu_MathUtility.Source.NextSingle());   // spreads the checks of a scene's triggers
        if (IsDestroyed) yield break;
        var interval = Wait.Seconds(0.5f);
        if (volume != null) volume!.Enabled = true;
        while (true)
        {
            if (Enabled) Check();
            yield return interval;
            if (IsDestroyed) yield break;
        }
    }

    void Check()
    {
        objectsInside.RemoveAll(c => c == null || !c.Object.ActiveInHierarchy);
        if (hasSomeoneInside && objectsInside.Count == 0)
        {
            onBecomeEmpty.Invoke();
            hasSomeoneInside = false;
        }
        else if (!hasSomeoneInside && objectsInside.Count > 0)
        {
            onSomeoneBecomeInside.Invoke();
            hasSomeoneInside = true;
        }
    }
}
