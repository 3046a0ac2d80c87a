using System.Globalization;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Fallow.Tools.TestRunner;

/// A test class of a test assembly and the seconds its tests are expected to take.
public sealed record TestClass(string Assembly, string Name, double Seconds);

/// One test process's share of one assembly: the classes it runs, and whether it also runs every test of the
/// assembly that no other process names (classes the reading of the assembly missed).
public sealed record ShardPart(string Assembly, IReadOnlyList<string> Classes, bool TakesTheRest, IReadOnlyList<string> OthersClasses)
{
    /// The test filter for this part, or null when it runs the whole assembly.
    public string? Filter
    {
        get
        {
            // The part that takes the rest runs everything the others do not name, so no test is ever left out.
            if (TakesTheRest)
                return OthersClasses.Count == 0 ? null : string.Join("&", OthersClasses.Select(c => $"FullyQualifiedName!~{Escape(c)}."));
            return string.Join("|", Classes.Select(c => $"FullyQualifiedName~{Escape(c)}."));
        }
    }

    // The filter language's own characters, should a class name ever hold one.
    static string Escape(string name)
    {
        var b = new StringBuilder(name.Length);
        foreach (char ch in name)
        {
            if (ch is '\\' or '(' or ')' or '&' or '|' or '=' or '!' or '~') b.Append('\\');
            b.Append(ch);
        }
        return b.ToString();
    }
}

/// The classes one test process runs, by assembly, and the seconds they are expected to take.
public sealed record Shard(int Index, IReadOnlyList<ShardPart> Parts, double Seconds);

/// The fixed split of test classes over test processes.
public static class TestSplit
{
    /// Seconds a test process is expected to take before its first test (the runner, the assembly, the first JIT).
    public const double StartSeconds = 3;

    /// The classes that hold tests in a built test assembly, by full name (nested classes as "Outer+Inner").
    public static List<string> TestClasses(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var found = new List<string>();
        foreach (var handle in md.TypeDefinitions)
        {
            var type = md.GetTypeDefinition(handle);
            bool isAbstract = (type.Attributes & TypeAttributes.Abstract) != 0, isSealed = (type.Attributes & TypeAttributes.Sealed) != 0;
            if (isAbstract && !isSealed) continue;             // never made (a static class is abstract and sealed)
            if (type.GetGenericParameters().Count > 0) continue;
            if (!type.GetMethods().Any(m => md.GetMethodDefinition(m).GetCustomAttributes().Any(a => IsTestAttribute(md, a)))) continue;
            found.Add(FullName(md, type));
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    static bool IsTestAttribute(MetadataReader md, CustomAttributeHandle handle)
    {
        var ctor = md.GetCustomAttribute(handle).Constructor;
        if (ctor.Kind != HandleKind.MemberReference) return false;
        var parent = md.GetMemberReference((MemberReferenceHandle)ctor).Parent;
        if (parent.Kind != HandleKind.TypeReference) return false;
        var type = md.GetTypeReference((TypeReferenceHandle)parent);
        return md.GetString(type.Namespace) == "Xunit" && md.GetString(type.Name) is "FactAttribute" or "TheoryAttribute";
    }

    static string FullName(MetadataReader md, TypeDefinition type)
    {
        var outer = type.GetDeclaringType();
        if (!outer.IsNil) return FullName(md, md.GetTypeDefinition(outer)) + "+" + md.GetString(type.Name);
        var ns = md.GetString(type.Namespace);
        return ns.Length == 0 ? md.GetString(type.Name) : ns + "." + md.GetString(type.Name);
    }

    /// Reads the recorded seconds of each class: lines of "seconds class", "#" starting a comment.
    public static Dictionary<string, double> ReadDurations(string path)
    {
        var table = new Dictionary<string, double>(StringComparer.Ordinal);
        if (!File.Exists(path)) return table;
        foreach (var raw in File.ReadLines(path))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, 2, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) && s >= 0)
                table[parts[1].Trim()] = s;
        }
        return table;
    }

    /// Writes the table ReadDurations reads, sorted by class.
    public static void WriteDurations(string path, IReadOnlyDictionary<string, double> seconds)
    {
        var b = new StringBuilder();
        b.Append("# Seconds each test class took in one run of ./test (./test --record writes it); the runner splits the\n");
        b.Append("# classes over its processes by these. A class missing here counts as its assembly's average.\n");
        foreach (var (name, s) in seconds.OrderBy(p => p.Key, StringComparer.Ordinal))
            b.Append(s.ToString("0.0", CultureInfo.InvariantCulture)).Append(' ').Append(name).Append('\n');
        File.WriteAllText(path, b.ToString());
    }

    /// The classes of each assembly with their expected seconds: the recorded ones, or the assembly's average
    /// for a class not yet recorded (one second when none of the assembly's is).
    public static List<TestClass> Estimate(IEnumerable<(string Assembly, IReadOnlyList<string> Classes)> assemblies, IReadOnlyDictionary<string, double> recorded)
    {
        var all = new List<TestClass>();
        foreach (var (assembly, classes) in assemblies)
        {
            var known = classes.Where(recorded.ContainsKey).Select(c => recorded[c]).ToList();
            double guess = known.Count > 0 ? known.Average() : 1;
            all.AddRange(classes.Select(c => new TestClass(assembly, c, recorded.TryGetValue(c, out var s) ? s : guess)));
        }
        return all;
    }

    /// Splits the classes over at most `processes` processes: the longest first, each to the process that would
    /// end soonest with it (a process's first class of an assembly also costs the assembly's start). The same
    /// classes and seconds always give the same split. Each assembly's last part runs its remaining tests too.
    public static List<Shard> Split(IReadOnlyList<TestClass> classes, int processes)
    {
        if (processes < 1) throw new ArgumentOutOfRangeException(nameof(processes));
        int count = Math.Max(1, Math.Min(processes, classes.Count));
        var load = new double[count];
        var taken = Enumerable.Range(0, count).Select(_ => new List<TestClass>()).ToArray();
        var order = classes.OrderByDescending(c => c.Seconds).ThenBy(c => c.Assembly, StringComparer.Ordinal).ThenBy(c => c.Name, StringComparer.Ordinal);
        foreach (var c in order)
        {
            int best = 0;
            double bestEnd = double.MaxValue;
            for (int i = 0; i < count; i++)
            {
                double end = load[i] + c.Seconds + (taken[i].Any(t => t.Assembly == c.Assembly) ? 0 : StartSeconds);
                if (end < bestEnd) { best = i; bestEnd = end; }
            }
            taken[best].Add(c);
            load[best] = bestEnd;
        }

        // The process that runs the remaining tests of an assembly is the last one that has any of its classes.
        var assemblies = classes.Select(c => c.Assembly).Distinct().OrderBy(a => a, StringComparer.Ordinal).ToList();
        var restTaker = assemblies.ToDictionary(a => a, a => Array.FindLastIndex(taken, t => t.Any(c => c.Assembly == a)));
        var shards = new List<Shard>();
        for (int i = 0; i < count; i++)
        {
            var parts = new List<ShardPart>();
            foreach (var a in assemblies)
            {
                var mine = taken[i].Where(c => c.Assembly == a).Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
                if (mine.Count == 0) continue;
                bool rest = restTaker[a] == i;
                var others = rest
                    ? taken.Where((_, j) => j != i).SelectMany(t => t).Where(c => c.Assembly == a).Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal).ToList()
                    : new List<string>();
                parts.Add(new ShardPart(a, mine, rest, others));
            }
            if (parts.Count > 0) shards.Add(new Shard(shards.Count + 1, parts, load[i]));
        }
        return shards;
    }
}
