using System.Reflection;
using Fallow.Engine.Content;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fallow.Game.WorldMachine;

/// The graph file (assets/Resources/**/*.graph): a JSON object naming the graph's kind in "$type", its own
/// designer values by field name, and "objects", the ordered element list whose indexes are the elements'
/// IDs. Each element names its kind in "$type" (read through the allow-list of element kinds of the game and
/// the content assemblies), its object name in "$name", and its designer values by field name; a reference to
/// another element is its ID, a reference to the graph itself "$graph", a reference to an asset its resource
/// path, an absent entry null. Only values that differ from a new element's are written.
///
/// {
///   "$type": "StateMachine",
///   "stateMachineOwner": 0, "layersGroup": 1, "variablesGroup": 4,
///   "objects": [
///     { "$type": "GameObjectVariable", "$name": "Owner", "variableName": "Owner" },
///     { "$type": "LayersGroup", "$name": "Root", "objects": [2, 3], "groupName": "Root" },
///     ...
///   ]
/// }
public static class GraphFormat
{
    public const string Extension = ".graph";
    const string TypeKey = "$type", NameKey = "$name", ElementsKey = "objects";
    static readonly string[] ElementKeys = { TypeKey, NameKey }, GraphKeys = { TypeKey, NameKey, ElementsKey };

    static Dictionary<string, List<Type>>? kinds;
    static int kindsFromAssemblies;

    /// The graph as indented JSON text.
    public static string Write(StateMachine graph)
    {
        var elements = graph.Objects;
        var json = new GraphJson(elements, (place, message) => Log.Warning("Graph " + graph.Name + place + ": " + message)) { SkipDefaults = true, Graph = graph };
        var root = new JObject { [TypeKey] = KindName(graph.GetType()) };
        json.Place = "";
        foreach (var p in json.WriteFields(graph, ElementsKey).Properties()) root.Add(p.Name, p.Value);
        var list = new JArray();
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e == null) { list.Add(JValue.CreateNull()); continue; }
            if (e is IStoreNotices notices) notices.OnBeforeSerialize();
            json.Place = "[" + i + "]";
            var o = new JObject { [TypeKey] = KindName(e!.GetType()) };
            if (e.Name.Length > 0) o[NameKey] = e.Name;
            foreach (var p in json.WriteFields(e).Properties()) o.Add(p.Name, p.Value);
            list.Add(o);
        }
        root[ElementsKey] = list;
        return CompactJson.Write(root);
    }

    /// Writes the graph to a file (content tools); false with an error line when it can't be written.
    public static bool WriteFile(StateMachine graph, string path) => Files.WriteText(path, Write(graph));

    /// A graph read from text; absent when the text names no graph at all. Each fault is one error line.
    public static StateMachine? Read(string text, string file = "graph") => Read(text, file, (place, message) => ContentFaults.Report(file, place, message));

    /// The resource loader's entry for graph files.
    internal static StateMachine? Load(AssetSource source) => Read(source.ReadText(), source.DisplayPath, source.Fault);

    static StateMachine? Read(string text, string file, Action<string, string> fault)
    {
        JObject root;
        try { root = JObject.Parse(text); }
        catch (JsonReaderException e) { fault("", "is not a JSON object: " + e.Message); return null; }
        string? problem = null;
        var kind = root[TypeKey] is JValue { Type: JTokenType.String } t ? Kind((string)t!, out problem) : typeof(StateMachine);
        if (kind is null || !typeof(StateMachine).IsAssignableFrom(kind))
        {
            fault(TypeKey, kind is null ? problem! : kind.Name + " is not a graph kind");
            return null;
        }
        var graph = (StateMachine)ElementCopy.Make(kind)!;
        var list = root[ElementsKey] as JArray;
        if (root[ElementsKey] is { } listToken && list is null) fault(ElementsKey, "expected the list of elements");
        var elements = new List<StateMachineObject?>();
        var made = new List<(JObject Json, StateMachineObject Element)>();
        if (list is not null)
            for (int i = 0; i < list.Count; i++)
            {
                StateMachineObject? element = null;
                if (list[i] is JObject o)
                {
                    string? why = null;
                    var elementKind = o[TypeKey] is JValue { Type: JTokenType.String } et ? Kind((string)et!, out why) : null;
                    if (elementKind is null) fault("[" + i + "]", o[TypeKey] is null ? "an element without $type" : why!);
                    else if (typeof(StateMachine).IsAssignableFrom(elementKind)) fault("[" + i + "]", "a graph can't be an element of a graph");
                    else if (ElementCopy.Make(elementKind) is StateMachineObject e)
                    {
                        element = e;
                        if (o[NameKey] is JValue { Type: JTokenType.String } n) e.Name = (string)n!;
                        made.Add((o, e));
                    }
                    else fault("[" + i + "]", elementKind.Name + " can't be made");
                }
                else if (list[i].Type != JTokenType.Null) fault("[" + i + "]", "expected an element object or null");
                elements.Add(element);
            }
        graph.SetLoadedElements(elements);
        var json = new GraphJson(elements, fault) { Graph = graph };
        foreach (var (o, e) in made)
        {
            json.Place = "[" + elements.IndexOf(e) + "]";
            json.ReadFields(o, e, ElementKeys);
        }
        json.Place = "";
        json.ReadFields(root, graph, GraphKeys);
        graph.RestoreRelays();
        return graph;
    }

    // ---- the allow-list of element kinds

    /// The name a file gives the kind: its short name when no other element kind shares it.
    public static string KindName(Type type)
    {
        var map = Kinds();
        return map.TryGetValue(type.Name, out var l) && l.Count == 1 ? type.Name : FullName(type);
    }

    static Type? Kind(string name, out string? problem)
    {
        problem = null;
        if (!Kinds().TryGetValue(name, out var list)) { problem = "unknown element kind " + name; return null; }
        if (list.Count > 1) { problem = "element kind name " + name + " is ambiguous: " + string.Join(", ", list.Select(FullName)); return null; }
        return list[0];
    }

    static string FullName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    // Elements of the game and of the assemblies content may name (tests and tools add theirs): concrete
    // element kinds with a constructor without arguments, by full and by short name.
    static Dictionary<string, List<Type>> Kinds()
    {
        var assemblies = new List<Assembly> { KindNames.GameAssembly };
        foreach (var a in ContentTypes.Assemblies) if (!assemblies.Contains(a)) assemblies.Add(a);
        if (kinds is not null && kindsFromAssemblies == assemblies.Count) return kinds;
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var a in assemblies)
        {
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (!typeof(StateMachineObject).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition || t.Name.StartsWith('<')) continue;
                if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) continue;
                Add(map, FullName(t), t);
                if (t.Name != FullName(t)) Add(map, t.Name, t);
            }
        }
        kindsFromAssemblies = assemblies.Count;
        return kinds = map;
    }

    static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var l)) map[key] = l = new List<Type>();
        if (!l.Contains(t)) l.Add(t);
    }
}
