using System.Diagnostics;
using System.Numerics;
using System.Text;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Static helpers of the first-person framework: type aliases for messages, the call-site text of log lines
/// and tests on the scene hierarchy.
public static partial class zu_Utility
{
    static readonly Dictionary<Type, string> m_TypeAliases = new()
    {
        [typeof(void)] = "void", [typeof(byte)] = "byte", [typeof(sbyte)] = "sbyte", [typeof(short)] = "short",
        [typeof(ushort)] = "ushort", [typeof(int)] = "int", [typeof(uint)] = "uint", [typeof(long)] = "long",
        [typeof(ulong)] = "ulong", [typeof(float)] = "float", [typeof(double)] = "double", [typeof(decimal)] = "decimal",
        [typeof(object)] = "object", [typeof(bool)] = "bool", [typeof(char)] = "char", [typeof(string)] = "string",
        [typeof(Vector2)] = "Vector2", [typeof(Vector3)] = "Vector3", [typeof(Vector4)] = "Vector4",
    };

    /// The short display name of a type ("float", "Vector3"), or its full name when it has none.
    public static string GetTypeAlias(Type? type)
    {
        if (type is null) return "null";
        return m_TypeAliases.TryGetValue(type, out var alias) ? alias : type.FullName ?? type.Name;
    }

    /// The object's own active flag, whatever its parents say.
    public static bool IsActive(SceneObject? obj) => obj != null && obj!.ActiveSelf;

    /// One step up the hierarchy: a component's own transform, or a transform's parent; absent at the root.
    public static Transform? GetParent(Component? target)
    {
        if (target == null) return null;
        if (target is Transform t) return t.Parent;
        return target!.Transform;
    }

    /// Whether `descendant` lies somewhere below `potentialAncestor`; an object is not its own descendant.
    public static bool IsDescendant(Component? descendant, Component? potentialAncestor)
    {
        while (descendant != null && potentialAncestor != null)
        {
            var parent = GetParent(descendant);
            if (ReferenceEquals(parent, descendant)) break;
            if (parent != null && ReferenceEquals(parent, potentialAncestor)) return true;
            descendant = parent;
        }
        return false;
    }

    /// The calling chain as "Type:Method --> Type:Method", outermost first, ending `level` frames above the
    /// caller of this operation. A repeated type restarts the chain so recursion inside one class stays short.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static string GetErrorLocation(int level = 1, bool showOnlyLast = false)
    {
        var frames = new StackTrace(false).GetFrames();
        int n = frames.Length;
        var text = new StringBuilder();
        string previous = "";
        for (int i = n - 1; i >= level + 1; i--)
        {
            if (i < n - 1) text.Append(" --> ");
            var method = frames[i].GetMethod();
            string type = method?.DeclaringType?.Name ?? "";
            if (type == previous) text.Clear();
            text.Append(type).Append(':').Append(method?.Name ?? "");
            previous = type;
        }
        string chain = text.ToString();
        if (!showOnlyLast) return chain;
        int last = chain.LastIndexOf(" --> ", StringComparison.Ordinal);
        return last < 0 ? chain : chain[(last + 5)..];
    }

    /// The name a framework class goes by in log lines: the "zu_" prefix of our classes reads "mox_".
    internal static string MessageName(Type type)
    {
        string name = type.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        if (name.StartsWith("zu_", StringComparison.Ordinal)) name = "mox_" + name[3..];
        if (type.IsGenericType)
            name += "<" + string.Join(",", type.GetGenericArguments().Select(GetTypeAlias)) + ">";
        return name;
    }
}
