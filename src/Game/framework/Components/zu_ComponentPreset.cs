using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A list of values for public fields of one framework component type, read from "Component Preset Script"
/// text, taken as a snapshot of a live component, and applied to a component of exactly that type.
public partial class zu_ComponentPreset
{
    protected Type? m_ComponentType;
    protected readonly List<Field> m_Fields = new();
    /// Fields that moved to another component or took a new name: "Type.field" → (new type, new field).
    public readonly Dictionary<string, (string Type, string Field)> MovedParameters = new(StringComparer.Ordinal)
    {
        ["mox_FPCamera.MouseAcceleration"] = ("mox_FPInput", "MouseLookAcceleration"),
        ["mox_FPCamera.MouseSensitivity"] = ("mox_FPInput", "MouseLookSensitivity"),
        ["mox_FPCamera.MouseSmoothSteps"] = ("mox_FPInput", "MouseLookSmoothSteps"),
        ["mox_FPCamera.MouseSmoothWeight"] = ("mox_FPInput", "MouseLookSmoothWeight"),
        ["mox_FPCamera.MouseAccelerationThreshold"] = ("mox_FPInput", "MouseLookAccelerationThreshold"),
        ["mox_FPInput.ForceCursor"] = ("mox_FPInput", "MouseCursorForced"),
    };

    // The reader's state is one set for the whole process: one text is read at a time, and the comment state
    // carries from each line into the next, also from one text into the next.
    protected static string m_FullPath = "";
    protected static int m_LineNumber;
    protected static Type? m_Type;
    /// Whether reading and applying log their problems.
    public static bool LogErrors = true;
    protected static ReadMode m_ReadMode = ReadMode.Normal;

    public enum ReadMode { Normal = 0, LineComment = 1, BlockComment = 2 }

    /// One entry: a field of the component type and the value to set.
    public sealed class Field
    {
        public FieldInfo FieldHandle;
        public object? Args;
        public Field(FieldInfo fieldHandle, object? args) { FieldHandle = fieldHandle; Args = args; }
    }

    /// The component type the preset is for; a preset without one is never applied.
    public Type? ComponentType { get => m_ComponentType; set => m_ComponentType = value; }

    /// The entries, in the order they were read or taken.
    public IReadOnlyList<Field> Fields => m_Fields;

    // ---- reading

    /// Reads the preset from a text; `name` is what messages call it.
    public bool LoadFromText(string name, string text)
    {
        m_FullPath = name;
        ParseLines(text.Split('\n'));
        return true;
    }

    /// Reads the preset from a text asset.
    public bool LoadFromTextAsset(TextAsset? file)
    {
        if (file == null) { Error("Failed to read file. ''"); return false; }
        return LoadFromText(file!.Name, file.Text);
    }

    /// Reads the preset from the text asset at a resource path ("Presets/Player/Run").
    public bool LoadFromResources(string resourcePath)
    {
        m_FullPath = resourcePath;
        var asset = Assets.Load<TextAsset>(resourcePath);
        if (asset == null) { Error("Failed to read file. '" + resourcePath + "'"); return false; }
        ParseLines(asset!.Text.Split('\n'));
        return true;
    }

    /// Reads the preset from a file (for tools).
    public bool LoadTextStream(string fullPath)
    {
        m_FullPath = fullPath;
        var lines = Files.Exists(fullPath) ? Files.ReadLines(fullPath) : null;
        if (lines is null) { Error("Failed to read file. '" + fullPath + "'"); return false; }
        ParseLines(lines);
        return true;
    }

    /// Reads a new preset from the text and applies it to the component; returns the preset.
    public static zu_ComponentPreset LoadFromText(object? component, string name, string text)
    {
        var preset = new zu_ComponentPreset();
        preset.LoadFromText(name, text);
        Apply(component, preset);
        return preset;
    }

    public static zu_ComponentPreset LoadFromTextAsset(object? component, TextAsset? file)
    {
        var preset = new zu_ComponentPreset();
        preset.LoadFromTextAsset(file);
        Apply(component, preset);
        return preset;
    }

    public static zu_ComponentPreset LoadFromResources(object? component, string resourcePath)
    {
        var preset = new zu_ComponentPreset();
        preset.LoadFromResources(resourcePath);
        Apply(component, preset);
        return preset;
    }

    /// Reads a new preset from a file and applies it; answers whether it was applied.
    public static bool Load(object? component, string fullPath)
    {
        var preset = new zu_ComponentPreset();
        preset.LoadTextStream(fullPath);
        return Apply(component, preset);
    }

    public void ParseLines(IEnumerable<string> lines)
    {
        m_LineNumber = 0;
        foreach (var line in lines)
        {
            m_LineNumber++;
            var kept = RemoveComments(line);
            if (kept.Length == 0) continue;
            if (!Parse(kept)) break;
        }
        m_LineNumber = 0;
    }

    /// Removes "//" and "/* */" comments from one line, carrying an open block comment into the next line.
    public static string RemoveComments(string str)
    {
        var kept = new StringBuilder(str.Length);
        for (int i = 0; i < str.Length; i++)
        {
            char c = str[i];
            bool hasNext = i + 1 < str.Length;
            char next = hasNext ? str[i + 1] : '\0';
            switch (m_ReadMode)
            {
                case ReadMode.Normal:
                    if (c == '/' && hasNext && next == '*') { m_ReadMode = ReadMode.BlockComment; i++; }
                    else if (c == '/' && hasNext && next == '/') { m_ReadMode = ReadMode.LineComment; i++; }
                    else kept.Append(c);
                    break;
                case ReadMode.LineComment:
                    i = str.Length;
                    break;
                case ReadMode.BlockComment:
                    if (c == '*' && hasNext && next == '/') { m_ReadMode = ReadMode.Normal; i++; }
                    break;
            }
        }
        if (m_ReadMode == ReadMode.LineComment) m_ReadMode = ReadMode.Normal;
        return kept.ToString();
    }

    static readonly char[] s_Blanks = { ' ', '\t', '\r', '\n', '\v', '\f' };

    /// Reads one line: the type line first, then field lines. False ends the reading.
    public bool Parse(string line)
    {
        line = line.Trim();
        if (line.Length == 0) return true;
        var tokens = line.Split(s_Blanks, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (m_ComponentType is null)
        {
            if (tokens.Length != 2 || tokens[0] != "ComponentType")
            {
                PresetError("Unknown ComponentType.");
                return false;
            }
            m_Type = FindType(tokens[1]);
            if (m_Type is null)
            {
                PresetError("No such ComponentType: '" + tokens[1] + "'");
                return false;
            }
            m_ComponentType = m_Type;
            return true;
        }

        var field = m_Type is null ? null : FindField(m_Type, tokens[0]);
        if (field is not null)
        {
            m_Fields.Add(new Field(field, TokensToObject(field, tokens)));
            return true;
        }
        if (tokens[0] == "ComponentType") return true;

        string typeName = m_Type?.Name ?? "";
        string t = tokens[0];
        var moved = FindMovedParameter(typeName, t);
        if (moved is { } m)
        {
            bool sameType = string.IsNullOrEmpty(m.Type) || m.Type == typeName;
            bool renamed = !string.IsNullOrEmpty(m.Field) && m.Field != t;
            if (sameType && renamed)
                PresetWarning("The parameter '" + t + "' has been renamed to '" + m.Field + "'. Please update your presets.");
            else if (!sameType && !renamed)
                PresetWarning("The parameter '" + t + "' has been moved to the '" + m.Type + "' component. Please update your presets.");
            else if (!sameType && renamed)
                PresetWarning("The parameter '" + t + "' has been moved to the '" + m.Type + "' component and renamed to '" + m.Field + "'. Please update your presets.");
            else
                PresetWarning("'" + typeName + "' no longer supports the parameter: '" + t + "'. Please update your presets.");
        }
        else PresetError("'" + typeName + "' has no such field: '" + t + "'");
        return true;
    }

    public (string Type, string Field)? FindMovedParameter(string type, string field)
        => MovedParameters.TryGetValue(type + "." + field, out var moved) ? moved : null;

    /// The value of a field line by the field's kind; null for a kind a preset does not carry.
    public object? TokensToObject(FieldInfo field, string[] tokens)
    {
        var t = field.FieldType;
        if (t == typeof(float)) return ArgsToFloat(tokens);
        if (t == typeof(Vector4)) return ArgsToVector4(tokens);
        if (t == typeof(Vector3)) return ArgsToVector3(tokens);
        if (t == typeof(Vector2)) return ArgsToVector2(tokens);
        if (t == typeof(int)) return ArgsToInt(tokens);
        if (t == typeof(bool)) return ArgsToBool(tokens);
        if (t == typeof(string)) return ArgsToString(tokens);
        return null;
    }

    const NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    // Sign, digits, point, exponent and separators only: the runtime also reads "NaN" and "Infinity", and a
    // number too large for a float as infinity.
    static bool TryParseFloat(string token, out float value)
        => float.TryParse(token, FloatStyle, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public float ArgsToFloat(string[] args)
    {
        if (args.Length != 2) { PresetError("Wrong number of fields for '" + args[0] + "'"); return 0f; }
        if (TryParseFloat(args[1], out float value)) return value;
        PresetError("Illegal value: '" + args[1] + "'");
        return 0f;
    }

    public Vector4 ArgsToVector4(string[] args)
    {
        var v = ArgsToFloats(args, 4);
        return v is null ? Vector4.Zero : new Vector4(v[0], v[1], v[2], v[3]);
    }

    public Vector3 ArgsToVector3(string[] args)
    {
        var v = ArgsToFloats(args, 3);
        return v is null ? Vector3.Zero : new Vector3(v[0], v[1], v[2]);
    }

    public Vector2 ArgsToVector2(string[] args)
    {
        var v = ArgsToFloats(args, 2);
        return v is null ? Vector2.Zero : new Vector2(v[0], v[1]);
    }

    float[]? ArgsToFloats(string[] args, int count)
    {
        if (args.Length != count + 1) { PresetError("Wrong number of fields for '" + args[0] + "'"); return null; }
        var values = new float[count];
        for (int i = 0; i < count; i++)
            if (!TryParseFloat(args[i + 1], out values[i]))
            {
                PresetError("Illegal value: '" + string.Join(", ", args.Skip(1)) + "'");
                return null;
            }
        return values;
    }

    public int ArgsToInt(string[] args)
    {
        if (args.Length != 2) { PresetError("Wrong number of fields for '" + args[0] + "'"); return 0; }
        if (int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        PresetError("Illegal value: '" + args[1] + "'");
        return 0;
    }

    public bool ArgsToBool(string[] args)
    {
        if (args.Length != 2) { PresetError("Wrong number of fields for '" + args[0] + "'"); return false; }
        if (string.Equals(args[1], "true", StringComparison.OrdinalIgnoreCase)) return true;
        if (string.Equals(args[1], "false", StringComparison.OrdinalIgnoreCase)) return false;
        PresetError("Illegal value: '" + args[1] + "'");
        return false;
    }

    public string ArgsToString(string[] args) => string.Join(" ", args.Skip(1));

    // ---- snapshots

    /// Takes the component's current values of every public field of the seven kinds.
    public void InitFromComponent(object component)
    {
        m_ComponentType = component.GetType();
        m_Fields.Clear();
        foreach (var f in PublicFields(m_ComponentType, includeStatic: true))
            if (IsPresetKind(f.FieldType)) m_Fields.Add(new Field(f, f.GetValue(f.IsStatic ? null : component)));
    }

    public static zu_ComponentPreset CreateFromComponent(object component)
    {
        var preset = new zu_ComponentPreset();
        preset.InitFromComponent(component);
        return preset;
    }

    // ---- application

    /// Writes the preset's values onto a component of exactly the preset's type; true when applied.
    public static bool Apply(object? component, zu_ComponentPreset? preset)
    {
        if (preset is null) { Error("Tried to apply a preset that was null in '" + Location() + "'"); return false; }
        if (preset.m_ComponentType is null) { Error("Preset ComponentType was null in '" + Location() + "'"); return false; }
        if (component is null || (component is EngineObject eo && eo.IsDestroyed))
        {
            Log.Warning("Warning: Component was null when attempting to apply preset in '" + Location() + "'");
            return false;
        }
        var type = component.GetType();
        if (type != preset.m_ComponentType)
        {
            Error("Applied a '" + preset.m_ComponentType.FullName + "' preset to a '" + type.FullName + "' component in '" + Location() + "'");
            return false;
        }
        // Class-level fields are read into presets but never applied; values of kinds a preset does not carry
        // are left alone.
        foreach (var entry in preset.m_Fields)
            if (!entry.FieldHandle.IsStatic && entry.Args is not null) entry.FieldHandle.SetValue(component, entry.Args);
        return true;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static string Location() => zu_Utility.GetErrorLocation(2);

    // ---- messages

    public static void Error(string message)
    {
        if (LogErrors) Log.Error("Error: " + message);
    }

    public static void PresetError(string message)
    {
        if (LogErrors) Log.Error("Preset Error: " + m_FullPath + " (at " + m_LineNumber + ") " + message);
    }

    public static void PresetWarning(string message)
    {
        if (LogErrors) Log.Warning("Preset Warning: " + m_FullPath + " (at " + m_LineNumber + ") " + message);
    }

    // ---- types and fields

    /// Whether a field of that type can be carried by a preset.
    public static bool IsPresetKind(Type t)
        => t == typeof(float) || t == typeof(Vector4) || t == typeof(Vector3) || t == typeof(Vector2) || t == typeof(int) || t == typeof(bool) || t == typeof(string);

    static readonly Dictionary<(Type, bool), FieldInfo[]> s_PublicFields = new();

    /// The type's public fields, base classes first, each class in declaration order.
    public static FieldInfo[] PublicFields(Type type, bool includeStatic)
    {
        if (s_PublicFields.TryGetValue((type, includeStatic), out var cached)) return cached;
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        var flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly | (includeStatic ? BindingFlags.Static : 0);
        var list = new List<FieldInfo>();
        foreach (var t in chain)
            list.AddRange(t.GetFields(flags).Where(f => !f.IsLiteral).OrderBy(f => f.MetadataToken));
        var result = list.ToArray();
        s_PublicFields[(type, includeStatic)] = result;
        return result;
    }

    /// The last public field of that name the type lists (a hiding field in a derived class wins).
    static FieldInfo? FindField(Type type, string name)
    {
        FieldInfo? found = null;
        foreach (var f in PublicFields(type, includeStatic: true))
            if (f.Name == name) found = f;
        return found;
    }

    static Dictionary<string, Type>? s_Types;

    /// A component type by its full or short name, among the component classes of the loaded assemblies.
    public static Type? FindType(string name)
    {
        s_Types ??= ScanTypes();
        if (s_Types.TryGetValue(name, out var type)) return type;
        // Assemblies loaded since the last scan (test and tool assemblies) are looked at once more.
        s_Types = ScanTypes();
        return s_Types.TryGetValue(name, out type) ? type : null;
    }

    static Dictionary<string, Type> ScanTypes()
    {
        var byName = new Dictionary<string, Type>(StringComparer.Ordinal);
        var shortNames = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !ReferencesEngine(assembly)) continue;
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t is null || !typeof(Component).IsAssignableFrom(t)) continue;
                if (t.FullName is { } full) byName.TryAdd(full, t);
                shortNames.TryAdd(t.Name, t);
            }
        }
        foreach (var (shortName, t) in shortNames) byName.TryAdd(shortName, t);
        return byName;
    }

    // Only assemblies built on the engine or the game can hold component types.
    static bool ReferencesEngine(Assembly assembly)
    {
        string? engine = typeof(Component).Assembly.GetName().Name, game = typeof(zu_Component).Assembly.GetName().Name;
        if (assembly.GetName().Name == engine || assembly.GetName().Name == game) return true;
        foreach (var r in assembly.GetReferencedAssemblies())
            if (r.Name == engine || r.Name == game) return true;
        return false;
    }
}
