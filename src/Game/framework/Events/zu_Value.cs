using System.Reflection;

namespace Fallow.Game;

/// A quantity one component owns and others read and write: `Get` calls the bound "OnValue_" property reader,
/// `Set` its writer. Each binding replaces the one before; unbound, reads give the type's default and writes
/// are dropped.
public class zu_Value<V> : zu_Event
{
    public delegate V Getter();
    public delegate void Setter(V value);
    public Getter Get = null!;
    public Setter Set = null!;

    public zu_Value(string name) : base(name) { }

    /// The two slot members.
    public FieldInfo[] Fields => m_Fields;

    protected static V Empty() => default!;
    protected static void Empty(V value) { }

    protected override void InitFields()
        => FillSlots(new[] { typeof(zu_Value<V>).GetField(nameof(Get))!, typeof(zu_Value<V>).GetField(nameof(Set))! },
            new[] { typeof(Getter), typeof(Setter) },
            new[]
            {
                GetStaticGenericMethod(typeof(zu_Value<V>), nameof(Empty), typeof(void), m_ArgumentType),
                GetStaticGenericMethod(typeof(zu_Value<V>), nameof(Empty), m_ArgumentType, typeof(void)),
            },
            "get_OnValue_", "set_OnValue_");

    public override void Register(object target, string method, int variant)
    {
        if (method is null || variant < 0 || variant > 1) return;
        SetFieldToExternalMethod(target, m_Fields[variant], method, m_DelegateTypes[variant]);
    }

    /// Both the reader and the writer go back to their defaults, whoever had bound them.
    public override void Unregister(object target)
    {
        ResetSlots();
        Refresh();
    }
}
