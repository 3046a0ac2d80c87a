using Fallow.Engine.Platform;

namespace Fallow.Game;

/// Asks one component to try something: `Try` calls the one bound "OnAttempt_" operation and answers whether it
/// succeeded; it answers true while nothing is bound. A later binding replaces the earlier one silently.
public class zu_Attempt : zu_Event
{
    public delegate bool Tryer();
    public Tryer Try = null!;

    public zu_Attempt(string name) : base(name) { }

    protected static bool AlwaysOK() => true;

    protected override void InitFields()
        => FillSlots(new[] { typeof(zu_Attempt).GetField(nameof(Try))! }, new[] { typeof(Tryer) },
            new[] { GetStaticGenericMethod(typeof(zu_Attempt), nameof(AlwaysOK), typeof(void), typeof(bool)) }, "OnAttempt_");

    public override void Register(object target, string method, int variant)
        => SetFieldToExternalMethod(target, m_Fields[0], method, m_DelegateTypes[0]);

    public override void Unregister(object target)
    {
        ResetSlots();
        Refresh();
    }
}

/// An attempt with one argument; a second binding replaces the first with a warning.
public class zu_Attempt<V> : zu_Attempt
{
    public new delegate bool Tryer(V value);
    public new Tryer Try = null!;

    public zu_Attempt(string name) : base(name) { }

    protected static bool AlwaysOK(V value) => true;

    protected override void InitFields()
        => FillSlots(new[] { typeof(zu_Attempt<V>).GetField(nameof(Try))! }, new[] { typeof(Tryer) },
            new[] { GetStaticGenericMethod(typeof(zu_Attempt<V>), nameof(AlwaysOK), m_ArgumentType, typeof(bool)) }, "OnAttempt_");

    public override void Register(object target, string method, int variant)
    {
        if (Try is not null && Try.Method.Name != nameof(AlwaysOK))
            Log.Warning($"Warning: Event '{EventName}' of type (mox_Attempt) targets multiple methods. Events of this type must reference a single method (only the last reference will be functional).");
        if (method is null) return;
        SetFieldToExternalMethod(target, m_Fields[0], method, m_DelegateTypes[0]);
    }
}
