using System.Runtime.CompilerServices;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// A transition that holds when all its conditions hold. Primary conditions are tested cheapest first and the
/// test stops at the first that fails; secondary ones (an exit time) run only once every primary one holds.
public class ConditionalTransition : Transition, IConditionalTransition, IOnEnterHandler, IOnExitHandler, IOnUpdateHandler, IAction
{
    [Designer] List<Condition?> conditions = new();
    bool hasSorted;
    int sortedVersion;
    bool anySecondary;
    readonly List<Condition?> tempConditions = new();
    Condition?[] sorted = System.Array.Empty<Condition?>();
    bool waitingForSecondary;

    static readonly Comparison<Condition?> ByComplexity = (a, b) => (a != null ? a!.Complexity : 0) - (b != null ? b!.Complexity : 0);

    public int ConditionsCount => conditions.Count;
    public Condition? GetCondition(int index) => index >= 0 && index < conditions.Count ? conditions[index] : null;
    public bool WaitingForSecondary => waitingForSecondary;

    public bool ContainsCondition(Condition? condition)
    {
        if (condition == null) return false;
        foreach (var c in conditions) if (ReferenceEquals(c, condition)) return true;
        return false;
    }

    public virtual bool IsConditionAllowed(Type type) => type.IsSubclassOf(typeof(Condition));
    public bool IsConditionAllowed<T>() => IsConditionAllowed(typeof(T));

    public Condition? AddCondition(Type type)
    {
        if (!IsConditionAllowed(type))
        {
            Log.Info("Can't add condition " + type.Name);
            return null;
        }
        var c = Owner != null ? Owner!.CreateStateMachineObject(type) as Condition : null;
        if (c != null) conditions.Add(c);
        MarkEdited();
        return c;
    }

    public T? AddCondition<T>() where T : Condition => AddCondition(typeof(T)) as T;

    public virtual bool IsSatisfied => Satisfied();

    // The test itself, which the compiled node passes call directly for this kind. The primaries are sorted
    // again after the graph's structure changed (a condition added after the first test takes part too).
    internal bool Satisfied()
    {
        var graph = Owner;
        int version = graph != null ? graph!.Edits : -1;
        if (!hasSorted || version != sortedVersion)
        {
            tempConditions.Clear();
            tempConditions.AddRange(conditions);
            tempConditions.Sort(ByComplexity);
            sorted = tempConditions.ToArray();
            tempConditions.Clear();
            hasSorted = true;
            sortedVersion = version;
            anySecondary = false;
            for (int i = 0; i < conditions.Count; i++)
                if (conditions[i] is not null && conditions[i]!.Is(SecondaryConditionKind)) anySecondary = true;
        }
        var primaries = sorted;
        for (int i = 0; i < primaries.Length; i++)
        {
            var c = primaries[i];
            if (c == null || c.Is(SecondaryConditionKind)) continue;
            if (c!.IsSatisfied) continue;
            if (waitingForSecondary && anySecondary)
                for (int j = 0; j < primaries.Length; j++)
                {
                    var s = primaries[j];
                    if (s is not null && s.Is(SecondaryConditionKind) && s) Unsafe.As<ISecondaryCondition>(s).OnFailed();
                }
            waitingForSecondary = false;
            return false;
        }
        if (!anySecondary)
        {
            waitingForSecondary = true;
            return true;
        }
        if (!waitingForSecondary)
        {
            for (int i = 0; i < conditions.Count; i++)
            {
                var s = conditions[i];
                if (s is not null && s.Is(SecondaryConditionKind) && s) Unsafe.As<ISecondaryCondition>(s).InitCondition();
            }
            waitingForSecondary = true;
        }
        bool all = true;
        for (int i = 0; i < conditions.Count; i++)
        {
            var s = conditions[i];
            if (s is not null && s.Is(SecondaryConditionKind) && s && !s.IsSatisfied) all = false;
        }
        return all;
    }

    /// The part of enter and exit that is the transition's own.
    internal void ResetWaiting() => waitingForSecondary = false;

    /// Enter clears the secondary phase and arms the primary conditions that handle it.
    public virtual void OnEnter(Transition? transition)
    {
        waitingForSecondary = false;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (c is not null && !c.Is(SecondaryConditionKind)) Pass.Enter(c, transition);
        }
    }

    public virtual void OnExit(Transition? transition)
    {
        waitingForSecondary = false;
        for (int i = 0; i < conditions.Count; i++) Pass.Exit(conditions[i], transition);
    }

    public virtual void OnUpdate()
    {
        for (int i = 0; i < conditions.Count; i++) Pass.Update(conditions[i]);
    }
}
