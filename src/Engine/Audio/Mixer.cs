using Fallow.Engine.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Fallow.Engine.Resources;

namespace Fallow.Engine.Audio;

/// A tree of output groups (a master and groups under it) with snapshots: stored settings of every group
/// that the mixer blends to over a given time. Sources route into a group; a group's level applies to
/// everything under it. In content it is a JSON file (`*.mixer.json`):
/// <code>
/// { "groups": [ { "name": "SFX" }, { "name": "Music", "parent": "Master", "volume": -6 } ],
///   "snapshots": [ { "name": "Default" },
///                  { "name": "Muted", "groups": { "Master": { "volume": -80 } } },
///                  { "name": "Contused", "groups": { "SFX": { "volume": -12, "lowPass": 700 } } } ] }
/// </code>
/// Volumes are in decibels (0 is unchanged, -80 is silence); lowPass is a cut-off in hertz.
/// Its groups and snapshots load by "<mixer path>/<name>" like assets of their own ("Audio/Main/SFX").
public sealed class Mixer : Asset, IHasParts
{
    readonly List<MixerGroup> groups = new();
    readonly List<MixerSnapshot> snapshots = new();

    // The running blend: each group's values when it began, and the target.
    MixerSnapshot? target;
    float[] fromVolume = Array.Empty<float>(), fromLowPass = Array.Empty<float>();
    float blendTime, blendLength;

    static readonly List<Mixer> blending = new();

    /// The root group.
    public MixerGroup Master { get; }
    /// All groups, the master first.
    public IReadOnlyList<MixerGroup> Groups => groups;
    public IReadOnlyList<MixerSnapshot> Snapshots => snapshots;
    /// The snapshot last transitioned to (null before the first).
    public MixerSnapshot? CurrentSnapshot { get; private set; }
    /// Whether a timed blend is running.
    public bool IsBlending => blendLength > 0 && target != null;

    public Mixer(string name = "Mixer")
    {
        Name = name ?? "";
        Master = new MixerGroup(this, "Master", null, 0);
        groups.Add(Master);
    }

    /// Adds a group under a parent (the master when none is given).
    public MixerGroup AddGroup(string name, MixerGroup? parent = null, float volumeDb = 0f)
    {
        if (parent != null && parent.Mixer != this) throw new ArgumentException("Parent group belongs to another mixer");
        var g = new MixerGroup(this, name, parent != null ? parent : Master, groups.Count);
        g.VolumeDb = volumeDb;
        g.KeepDefaults();
        groups.Add(g);
        foreach (var s in snapshots) s.Grow(g);
        return g;
    }

    /// Adds a snapshot that starts with every group's defined values.
    public MixerSnapshot AddSnapshot(string name)
    {
        var s = new MixerSnapshot(this, name);
        snapshots.Add(s);
        return s;
    }

    public MixerGroup? FindGroup(string name) => groups.FirstOrDefault(g => g.Name == name);
    public MixerSnapshot? FindSnapshot(string name) => snapshots.FirstOrDefault(s => s.Name == name);

    /// A group or snapshot by name: groups where both would do.
    Asset? IHasParts.Part(string name, Type type)
    {
        var group = type.IsAssignableFrom(typeof(MixerGroup)) ? FindGroup(name) : null;
        if (group != null) return group;
        return type.IsAssignableFrom(typeof(MixerSnapshot)) ? FindSnapshot(name) : null;
    }

    /// A group of a mixer in content by "<mixer path>/<group>" ("Audio/Main/SFX"); null with an error line
    /// when either is missing.
    public static MixerGroup? LoadGroup(string path) => LoadPart<MixerGroup>(path, "group");

    /// A snapshot of a mixer in content by "<mixer path>/<snapshot>" ("Audio/Main/Muted").
    public static MixerSnapshot? LoadSnapshot(string path) => LoadPart<MixerSnapshot>(path, "snapshot");

    static T? LoadPart<T>(string path, string what) where T : Asset
    {
        int cut = (path ?? "").LastIndexOf('/');
        if (cut <= 0 || cut == path!.Length - 1) { Log.Error($"Mixer {what} \"{path}\" is not of the form <mixer path>/<name>"); return null; }
        var part = Assets.Load<T>(path);
        if (part != null) return part;
        if (Assets.Load<Mixer>(path[..cut]) == null) Log.Error($"No mixer at {path[..cut]}");
        else Log.Error($"Mixer {path[..cut]} has no {what} \"{path[(cut + 1)..]}\"");
        return null;
    }

    internal void BeginBlend(MixerSnapshot s, float seconds)
    {
        CurrentSnapshot = s;
        if (!(seconds > 0))
        {
            target = null; blendLength = 0;
            blending.Remove(this);
            for (int i = 0; i < groups.Count; i++) { groups[i].VolumeDb = s.volume[i]; groups[i].LowPassHz = s.lowPass[i]; }
            return;
        }
        if (fromVolume.Length != groups.Count) { fromVolume = new float[groups.Count]; fromLowPass = new float[groups.Count]; }
        for (int i = 0; i < groups.Count; i++) { fromVolume[i] = groups[i].VolumeDb; fromLowPass[i] = groups[i].LowPassHz; }
        target = s; blendTime = 0; blendLength = seconds;
        if (!blending.Contains(this)) blending.Add(this);
    }

    void Advance(float dt)
    {
        if (target == null) return;
        blendTime += dt;
        float k = Math.Clamp(blendTime / blendLength, 0f, 1f);
        for (int i = 0; i < groups.Count; i++)
        {
            groups[i].VolumeDb = fromVolume[i] + (target.volume[i] - fromVolume[i]) * k;
            groups[i].LowPassHz = fromLowPass[i] + (target.lowPass[i] - fromLowPass[i]) * k;
        }
        if (k >= 1) { target = null; blendLength = 0; }
    }

    /// Advances every running blend by real seconds (the audio module calls it each frame).
    internal static void AdvanceAll(float dt)
    {
        for (int i = blending.Count - 1; i >= 0; i--)
        {
            var m = blending[i];
            m.Advance(dt);
            if (m.target == null) blending.RemoveAt(i);
        }
    }

    internal static void StopAllBlends()
    {
        foreach (var m in blending) { m.target = null; m.blendLength = 0; }
        blending.Clear();
    }

    /// Reads a mixer; a bad file logs one error line and gives null.
    public static Mixer? FromJson(string json, string name) =>
        Read(json, name, msg => Log.Error($"Mixer \"{name}\"{msg}"));

    /// The content loader of `*.mixer` files: faults go to the file's fault report.
    internal static Mixer? Load(AssetSource source) =>
        Read(source.ReadText(), source.Name, msg => source.Fault("", msg.StartsWith(": ") ? msg[2..] : msg.TrimStart()));

    // Faults are reported as ": <what>" or " can't be read: <why>", after the mixer's name.
    static Mixer? Read(string json, string name, Action<string> fault)
    {
        try
        {
            var o = JObject.Parse(json ?? "");
            var m = new Mixer(name);
            if (o["groups"] is JArray gs)
            {
                foreach (var g in gs)
                {
                    string gname = (string?)g["name"] ?? "";
                    if (gname.Length == 0) { fault($": a group has no name"); return null; }
                    var group = gname == "Master" ? m.Master : m.FindGroup(gname);
                    if (group == null)
                    {
                        string pname = (string?)g["parent"] ?? "Master";
                        var parent = m.FindGroup(pname);
                        if (parent == null) { fault($": group \"{gname}\" names an unknown parent \"{pname}\" (parents come first)"); return null; }
                        group = m.AddGroup(gname, parent);
                    }
                    if (g["volume"] is JToken v) group.VolumeDb = v.Value<float>();
                    if (g["lowPass"] is JToken lp) group.LowPassHz = lp.Value<float>();
                    group.KeepDefaults();
                }
            }
            if (o["snapshots"] is JArray ss)
            {
                foreach (var s in ss)
                {
                    string sname = (string?)s["name"] ?? "";
                    if (sname.Length == 0) { fault($": a snapshot has no name"); return null; }
                    var snap = m.AddSnapshot(sname);
                    if (s["groups"] is JObject settings)
                        foreach (var p in settings.Properties())
                        {
                            var group = m.FindGroup(p.Name);
                            if (group == null) { fault($": snapshot \"{sname}\" names an unknown group \"{p.Name}\""); return null; }
                            float vol = p.Value["volume"] is JToken vt ? vt.Value<float>() : group.DefaultVolumeDb;
                            float lp = p.Value["lowPass"] is JToken lt ? lt.Value<float>() : group.DefaultLowPassHz;
                            snap.Set(group, vol, lp);
                        }
                }
            }
            return m;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            fault($" can't be read: {e.Message}");
            return null;
        }
    }

    public override string ToString() => Name;
}

/// One output group of a mixer: a level in decibels and a low-pass cut-off, both applying to every source
/// routed here and to the groups under it.
public sealed class MixerGroup : Asset
{
    /// The cut-off that means no filtering.
    public const float NoLowPass = 22000f;
    /// Levels at or below this are silence.
    public const float SilentDb = -80f;

    float volumeDb, lowPassHz = NoLowPass;

    public Mixer Mixer { get; }
    /// The group above (null for the master).
    public MixerGroup? Parent { get; }
    internal int Index { get; }

    /// Level in decibels (-80..20).
    public float VolumeDb { get => volumeDb; set => volumeDb = float.IsNaN(value) ? 0 : Math.Clamp(value, SilentDb, 20f); }
    /// Low-pass cut-off in hertz (10..22000; 22000 is no filter).
    public float LowPassHz { get => lowPassHz; set => lowPassHz = float.IsNaN(value) ? NoLowPass : Math.Clamp(value, 10f, NoLowPass); }

    /// The values the group was defined with (snapshots that leave it out use them).
    public float DefaultVolumeDb { get; private set; }
    public float DefaultLowPassHz { get; private set; } = NoLowPass;

    /// This group's own factor on the signal.
    public float Gain => DbToGain(volumeDb);
    /// The factor with every group above it.
    public float EffectiveGain
    {
        get
        {
            float g = 1;
            for (var x = this; x != null; x = x.Parent) g *= x.Gain;
            return g;
        }
    }
    /// The lowest cut-off on the way to the master.
    public float EffectiveLowPassHz
    {
        get
        {
            float c = NoLowPass;
            for (var x = this; x != null; x = x.Parent) c = Math.Min(c, x.lowPassHz);
            return c;
        }
    }

    internal MixerGroup(Mixer mixer, string name, MixerGroup? parent, int index)
    {
        Mixer = mixer; Name = name ?? ""; Parent = parent; Index = index;
    }

    internal void KeepDefaults() { DefaultVolumeDb = volumeDb; DefaultLowPassHz = lowPassHz; }

    public static float DbToGain(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);

    public override string ToString() => $"{Mixer.Name}/{Name}";
}

/// Stored values of every group of a mixer, to blend to over time.
public sealed class MixerSnapshot : Asset
{
    internal float[] volume, lowPass;

    public Mixer Mixer { get; }

    internal MixerSnapshot(Mixer mixer, string name)
    {
        Mixer = mixer; Name = name ?? "";
        volume = mixer.Groups.Select(g => g.DefaultVolumeDb).ToArray();
        lowPass = mixer.Groups.Select(g => g.DefaultLowPassHz).ToArray();
    }

    internal void Grow(MixerGroup g)
    {
        Array.Resize(ref volume, g.Index + 1);
        Array.Resize(ref lowPass, g.Index + 1);
        volume[g.Index] = g.DefaultVolumeDb;
        lowPass[g.Index] = g.DefaultLowPassHz;
    }

    /// Sets what this snapshot stores for one group.
    public void Set(MixerGroup group, float volumeDb, float lowPassHz = MixerGroup.NoLowPass)
    {
        if (group == null || group.Mixer != Mixer) { Log.Error($"Snapshot \"{Name}\": the group belongs to another mixer"); return; }
        volume[group.Index] = Math.Clamp(float.IsNaN(volumeDb) ? 0 : volumeDb, MixerGroup.SilentDb, 20f);
        lowPass[group.Index] = Math.Clamp(float.IsNaN(lowPassHz) ? MixerGroup.NoLowPass : lowPassHz, 10f, MixerGroup.NoLowPass);
    }

    /// The stored level of a group.
    public float VolumeOf(MixerGroup group) => volume[group.Index];
    public float LowPassOf(MixerGroup group) => lowPass[group.Index];

    /// Blends the mixer from its current values to this snapshot over real seconds (0: at once).
    /// A new transition replaces a running one, starting from wherever that one had got to.
    public void TransitionTo(float seconds) => Mixer.BeginBlend(this, seconds);

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
