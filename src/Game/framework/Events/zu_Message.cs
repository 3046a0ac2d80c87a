using Fallow.Engine.Platform;

namespace Fallow.Game;

/// A message without argument: sending calls every bound "OnMessage_" operation, oldest binding first.
public class zu_Message : zu_Event
{
    public delegate void Sender();
    /// Calls the default (nothing) and then every bound operation.
    public Sender Send = null!;

    public zu_Message(string name) : base(name) { }

    protected static void Empty() { }

    protected override void InitFields()
        => FillSlots(new[] { typeof(zu_Message).GetField(nameof(Send))! }, new[] { typeof(Sender) },
            new[] { GetStaticGenericMethod(typeof(zu_Message), nameof(Empty), typeof(void), typeof(void)) }, "OnMessage_");

    public override void Register(object target, string method, int variant)
        => AddExternalMethodToField(target, m_Fields[0], method, m_DelegateTypes[0]);

    public override void Unregister(object target)
    {
        RemoveExternalMethodFromField(target, m_Fields[0]);
        Refresh();
    }
}

/// A message with one argument.
public class zu_Message<V> : zu_Message
{
    public new delegate void Sender(V value);
    /// Calls the default (nothing) and then every bound operation with the value.
    public new Sender Send = null!;

    public zu_Message(string name) : base(name) { }

    protected static void Empty(V value) { }

    protected override void InitFields()
        => FillSlots(new[] { typeof(zu_Message<V>).GetField(nameof(Send))! }, new[] { typeof(Sender) },
            new[] { GetStaticGenericMethod(typeof(zu_Message<V>), nameof(Empty), m_ArgumentType, typeof(void)) }, "OnMessage_");

    public override void Register(object target, string method, int variant)
    {
        if (method is null) return;
        AddExternalMethodToField(target, m_Fields[0], method, m_DelegateTypes[0]);
    }
}

/// A message with an argument and a result: the last bound operation's result is returned.
public class zu_Message<V, VResult> : zu_Message
{
    public new delegate VResult Sender(V value);
    /// Calls every entry with the value and returns the last one's result (the type's default when unbound).
    public new Sender Send = null!;

    public zu_Message(string name) : base(name) { }

    protected static VResult Empty(V value) => default!;

    protected override void InitFields()
        => FillSlots(new[] { typeof(zu_Message<V, VResult>).GetField(nameof(Send))! }, new[] { typeof(Sender) },
            new[] { GetStaticGenericMethod(typeof(zu_Message<V, VResult>), nameof(Empty), m_ArgumentType, m_ReturnType) }, "OnMessage_");

    public override void Register(object target, string method, int variant)
    {
        if (method is null) return;
        AddExternalMethodToField(target, m_Fields[0], method, m_DelegateTypes[0]);
    }
}
