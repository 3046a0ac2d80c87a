using System.Reflection;

namespace Fallow.Game.WorldMachine;

/// Names of the game's kinds as stored in graphs, databases and saves: a game kind is named without the
/// assembly's root namespace ("IntegerDatabaseVariable", "WorldMachine.BoolVariable"); other kinds by full name.
internal static class KindNames
{
    const string GamePrefix = "Fallow.Game.";
    internal static readonly Assembly GameAssembly = typeof(KindNames).Assembly;

    public static string NameOf(Type type)
    {
        var full = (type.FullName ?? type.Name).Replace('+', '.');
        return type.Assembly == GameAssembly && full.StartsWith(GamePrefix, StringComparison.Ordinal) ? full[GamePrefix.Length..] : full;
    }

    /// The kind of that stored name: first among the game's own kinds, then among all loaded kinds.
    public static Type? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // Every stored variable names its kind, and a database's copy reads them all: a name found once is kept
        // (a kind never changes its name; one not found may still come with an assembly loaded later).
        lock (found)
            if (found.TryGetValue(name, out var known)) return known;
        var t = GameType(GamePrefix + name) ?? GameType(name);
        if (t is null)
            foreach (var a in WorldMachineReflectionUtility.ReflectionUtility.LoadedModules())
            {
                if (a == GameAssembly) continue;
                try { t = a.GetType(name, false); } catch (Exception) { t = null; }
                if (t is not null) break;
            }
        if (t is not null) lock (found) found[name] = t;
        return t;
    }

    static readonly Dictionary<string, Type> found = new(StringComparer.Ordinal);

    static Type? GameType(string fullName)
    {
        var t = GameAssembly.GetType(fullName, false);
        if (t is not null) return t;
        // nested kinds are stored with "." where the runtime writes "+"
        int dot = fullName.LastIndexOf('.');
        while (dot > 0)
        {
            var nested = fullName[..dot] + "+" + fullName[(dot + 1)..].Replace('.', '+');
            t = GameAssembly.GetType(nested, false);
            if (t is not null) return t;
            dot = fullName.LastIndexOf('.', dot - 1);
        }
        return null;
    }
}
