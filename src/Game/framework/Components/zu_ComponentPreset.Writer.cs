using System.Globalization;
using System.Numerics;
using System.Text;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;

namespace Fallow.Game;

/// The writer of "Component Preset Script" files, for authoring tools: it never overwrites a file, it
/// answers with a question instead; and it writes the whole file in one replacing move.
public partial class zu_ComponentPreset
{
    static readonly string s_Rule = new('/', 59);

    /// Saves a snapshot of the component; null when written, else the question or failure to put to the user.
    public static string? Save(object component, string fullPath) => Save(CreateFromComponent(component), fullPath, false);

    public static string? Save(zu_ComponentPreset savePreset, string fullPath, bool isDifference)
    {
        m_FullPath = fullPath;
        var existing = QuietRead(fullPath);
        string file = ExtractFilenameFromPath(fullPath);
        if (existing?.ComponentType is { } type)
        {
            if (type != savePreset.ComponentType)
                return "'" + file + "' has the WRONG component type: " + type.FullName + ".\n\nDo you want to replace it with a " + savePreset.ComponentType?.FullName + "?";
            return isDifference
                ? "This will update '" + file + "' with only the values modified since pressing Play or setting a state.\n\nContinue?"
                : "'" + file + "' already exists.\n\nDo you want to replace it?";
        }
        if (Files.Exists(fullPath)) return "'" + file + "' has an UNKNOWN component type.\n\nDo you want to replace it?";

        var text = new StringBuilder();
        void Line(string s) => text.Append(s.Replace("\n", Environment.NewLine)).Append(Environment.NewLine);
        Line(s_Rule);
        Line("// Component Preset Script");
        Line(s_Rule + "\n");
        Line("ComponentType " + savePreset.ComponentType?.Name);
        foreach (var entry in savePreset.m_Fields)
        {
            var field = entry.FieldHandle;
            if (field.Name == "Persist") continue;
            string prefix = "", value;
            if (IsPresetKind(field.FieldType)) value = ValueText(entry.Args);
            else
            {
                prefix = "//";
                value = "<NOTE: Type '" + field.FieldType.Name + "' can't be saved to preset.>";
            }
            if (string.IsNullOrEmpty(value)) continue;
            Line(prefix + field.Name + " " + value);
        }
        if (Files.TryWriteText(fullPath, text.ToString(), out _)) return null;
        Error("Failed to write to file: '" + fullPath + "'");
        return "Failed to write to file: '" + fullPath + "'";
    }

    static string ValueText(object? value) => value switch
    {
        float f => Number(f),
        Vector4 v => Number(v.X) + " " + Number(v.Y) + " " + Number(v.Z) + " " + Number(v.W),
        Vector3 v => Number(v.X) + " " + Number(v.Y) + " " + Number(v.Z),
        Vector2 v => Number(v.X) + " " + Number(v.Y),
        int i => i.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "True" : "False",
        string s => s,
        _ => "",
    };

    static string Number(float f) => f.ToString("0.#######", CultureInfo.InvariantCulture);

    /// Saves only the values of the component that differ from the reference snapshot, plus the entries the
    /// file on disk already held for fields the component still has.
    public static string? SaveDifference(zu_ComponentPreset initialStatePreset, object modifiedComponent, string fullPath, zu_ComponentPreset? diskPreset)
    {
        if (initialStatePreset.ComponentType != modifiedComponent.GetType())
        {
            Error("Tried to save difference between different type components in 'SaveDifference'");
            return null;
        }
        var current = CreateFromComponent(modifiedComponent);
        var difference = new zu_ComponentPreset { m_ComponentType = current.m_ComponentType };
        for (int i = 0; i < current.m_Fields.Count; i++)
        {
            var now = current.m_Fields[i];
            var before = i < initialStatePreset.m_Fields.Count ? initialStatePreset.m_Fields[i].Args : null;
            if (!Equals(now.Args, before)) difference.m_Fields.Add(now);
        }
        if (diskPreset is not null)
            foreach (var entry in diskPreset.m_Fields)
                if (!difference.m_Fields.Any(f => f.FieldHandle == entry.FieldHandle) && current.m_Fields.Any(f => f.FieldHandle == entry.FieldHandle))
                    difference.m_Fields.Add(entry);
        return Save(difference, fullPath, true);
    }

    /// Makes the preset the component's type and keeps only the entries that fit; the number kept.
    public int TryMakeCompatibleWithComponent(object component)
    {
        m_ComponentType = component.GetType();
        var fields = PublicFields(m_ComponentType, includeStatic: true);
        for (int i = m_Fields.Count - 1; i >= 0; i--)
        {
            bool keep = false;
            foreach (var f in fields)
            {
                if (f == m_Fields[i].FieldHandle) { keep = true; break; }
                if (f.Name.Contains("PositionOffset") || f.Name.Contains("RotationOffset")) break;
            }
            if (!keep) m_Fields.RemoveAt(i);
        }
        return m_Fields.Count;
    }

    /// The component type of the preset file at the path, read without messages; null when it has none.
    public static Type? GetFileType(string fullPath) => QuietRead(fullPath)?.ComponentType;

    public static Type? GetFileTypeFromAsset(TextAsset? asset)
    {
        bool logged = LogErrors;
        LogErrors = false;
        try
        {
            var preset = new zu_ComponentPreset();
            preset.LoadFromTextAsset(asset);
            return preset.ComponentType;
        }
        finally { LogErrors = logged; }
    }

    static zu_ComponentPreset? QuietRead(string fullPath)
    {
        bool logged = LogErrors;
        LogErrors = false;
        try
        {
            var preset = new zu_ComponentPreset();
            return preset.LoadTextStream(fullPath) ? preset : null;
        }
        finally
        {
            LogErrors = logged;
            m_FullPath = fullPath;
        }
    }

    /// The kind of the last entry for that field; null when there is none.
    public Type? GetFieldType(string fieldName) => LastEntry(fieldName)?.FieldHandle.FieldType;

    /// The value of the last entry for that field; null when there is none.
    public object? GetFieldValue(string fieldName) => LastEntry(fieldName)?.Args;

    Field? LastEntry(string fieldName)
    {
        for (int i = m_Fields.Count - 1; i >= 0; i--)
            if (m_Fields[i].FieldHandle.Name == fieldName) return m_Fields[i];
        return null;
    }

    /// Creates or empties the file being written.
    public static void ClearTextFile()
    {
        if (!Files.WriteText(m_FullPath, "")) Error("Failed to clear file: '" + m_FullPath + "'");
    }

    /// Appends a line to the file being written.
    public static void Append(string str)
    {
        if (!Files.AppendText(m_FullPath, str.Replace("\n", Environment.NewLine) + Environment.NewLine))
            Error("Failed to write to file: '" + m_FullPath + "'");
    }

    /// The part of a path after its last "/" or "\".
    public static string ExtractFilenameFromPath(string path)
    {
        int cut = path.LastIndexOfAny(new[] { '/', '\\' });
        return cut < 0 ? path : path[(cut + 1)..];
    }
}
