using System.Reflection;
using System.Text;

namespace Fallow.Game;

/// Lists the events of a bus and the operations bound to them, for debugging.
public static class zu_EventDump
{
    static readonly (string Kind, string Caption, (string Slot, string Label)[] Slots)[] s_Kinds =
    {
        ("zu_Message", "MESSAGES:\n\n", new[] { ("Send", "Send") }),
        ("zu_Attempt", "ATTEMPTS:\n\n", new[] { ("Try", "Try") }),
        ("zu_Value", "VALUES:\n\n", new[] { ("Get", "Get"), ("Set", "Set") }),
        ("zu_Activity", "ACTIVITIES:\n\n", new[]
        {
            ("StartConditions", "TryStart"), ("StopConditions", "TryStop"), ("StartCallbacks", "Start"),
            ("StopCallbacks", "Stop"), ("FailStartCallbacks", "FailStart"), ("FailStopCallbacks", "FailStop"),
        }),
    };

    /// The listing of the handler's events of the kinds named ("zu_Message", "zu_Attempt", "zu_Value",
    /// "zu_Activity"); captions only when more than one kind is asked for.
    public static string Dump(zu_EventHandler handler, string?[] eventTypes)
    {
        var text = new StringBuilder();
        foreach (var requested in eventTypes)
            foreach (var kind in s_Kinds)
                if (kind.Kind == requested)
                    text.Append(DumpEventsOfType(kind.Kind, eventTypes.Length > 1 ? kind.Caption : "", handler));
        return text.ToString();
    }

    static string DumpEventsOfType(string type, string caption, zu_EventHandler handler)
    {
        var slots = s_Kinds.First(k => k.Kind == type).Slots;
        var text = new StringBuilder(caption.ToUpperInvariant());
        foreach (var field in handler.GetFields())
        {
            if (!field.FieldType.Name.Contains(type, StringComparison.Ordinal)) continue;
            if (field.GetValue(handler) is not zu_Event e) continue;
            string listing = DumpEventListeners(e, slots);
            if (listing.Length > 0) text.Append("\t\t").Append(field.Name).Append('\n').Append(listing).Append('\n');
        }
        return text.ToString();
    }

    static string DumpEventListeners(zu_Event e, (string Slot, string Label)[] invokers)
    {
        var text = new StringBuilder();
        foreach (var (slot, label) in invokers)
        {
            var field = FindSlot(e.GetType(), slot);
            if (field is null) return "";
            text.Append("\t\t\t\t").Append(label);
            if (field.GetValue(e) is Delegate callable)
            {
                var names = GetMethodNames(RemoveDelegatesFromList(callable.GetInvocationList().ToList()));
                text.Append(DumpDelegateNames(names));
            }
        }
        return text.ToString();
    }

    // The most derived slot of that name (a kind with an argument hides its base's slot).
    static FieldInfo? FindSlot(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (f is not null) return f;
        }
        return null;
    }

    /// Names the entries; of several, the first (the slot's default) keeps an empty place.
    static string[] GetMethodNames(List<Delegate> list)
    {
        var names = new string[list.Count];
        for (int i = list.Count == 1 ? 0 : 1; i < list.Count; i++)
            names[i] = list[i].Target is { } target ? "(" + zu_Event.Display(target) + ") " + list[i].Method.Name : list[i].Method.Name;
        return names;
    }

    static string DumpDelegateNames(string[] array)
    {
        var text = new StringBuilder();
        bool many = array.Length >= 3;
        text.Append(many ? ":\n" : ": ");
        foreach (var name in array)
        {
            if (string.IsNullOrEmpty(name)) continue;
            if (many) text.Append('\t', 7);
            text.Append(name).Append('\n');
        }
        return text.ToString();
    }

    /// Drops anonymous operations, such as the state switches bound to activities.
    static List<Delegate> RemoveDelegatesFromList(List<Delegate> list)
    {
        list.RemoveAll(d => d.Method.Name.Contains("m_", StringComparison.Ordinal) || d.Method.Name.StartsWith('<'));
        return list;
    }
}
