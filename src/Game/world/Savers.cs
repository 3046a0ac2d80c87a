using System.Collections;
using System.Globalization;
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fallow.Game;

/// Base of the per-object savers: a text value under the object's save key plus a suffix of its own, written
/// at every save broadcast while the object exists and read once, when it first starts and the item
/// database is ready. An object without a SaveKey is neither saved nor loaded.
public abstract class ObjectSaver : Behaviour
{
    SaveKey? id;
    Action? m_Save;

    public SaveKey? Id
    {
        get
        {
            if (id == null) id = Get<SaveKey>();
            return id == null ? null : id;
        }
    }

    protected abstract string Suffix { get; }

    /// The store key; none without a SaveKey.
    protected string? StoreKey
    {
        get
        {
            var key = Id;
            return key == null ? null : key!.Key + Suffix;
        }
    }

    protected override void OnStart() => StartRoutine(Starting());

    IEnumerator Starting()
    {
        EventManager.Instance.OnSaveGame += m_Save ??= Save;
        yield return ItemDatabase.WaitUntilReady("No item database to wait for; " + Object.Name + " loads at once");
        Load();
    }

    protected override void OnDestroyed()
    {
        if (m_Save != null) EventManager.Instance.OnSaveGame -= m_Save;
    }

    public void Save()
    {
        var key = StoreKey;
        if (key != null) PlayerSaveManager.AddSave(key, Written());
    }

    /// Applies the saved text; a value of another kind, or a text that is not the saver's record, is one error
    /// line and the object keeps what it has.
    public void Load()
    {
        var key = StoreKey;
        if (key == null || !PlayerSaveManager.TryLoad(key, GetType().Name, out string text)) return;
        try
        {
            if (Read(text)) return;
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or InvalidOperationException or ArgumentException) { }
        Log.Error($"The saved value of {Object.Name} under \"{key}\" can't be read; it keeps what it has");
    }

    protected abstract string Written();
    /// Applies the stored text whole; false, with nothing applied, when it is not the expected record.
    protected abstract bool Read(string text);
}

/// Remembers its object's world position and rotation.
public class PositionSaver : ObjectSaver
{
    protected override string Suffix => " world position";

    protected override string Written()
    {
        var p = Transform.Position;
        var r = Transform.Rotation;
        return new JObject
        {
            ["position"] = new JObject { ["x"] = p.X, ["y"] = p.Y, ["z"] = p.Z },
            ["rotation"] = new JObject { ["x"] = r.X, ["y"] = r.Y, ["z"] = r.Z, ["w"] = r.W },
        }.ToString(Formatting.None);
    }

    protected override bool Read(string text)
    {
        if (JToken.Parse(text) is not JObject o || o["position"] is not JObject p || o["rotation"] is not JObject r) return false;
        var data = new TransformData
        {
            position = new Vector3(F(p, "x"), F(p, "y"), F(p, "z")),
            rotation = new Quaternion(F(r, "x"), F(r, "y"), F(r, "z"), F(r, "w")),
        };
        // A pose is taken whole or not at all: a position set beside a rotation the engine refuses is half a pose.
        var r4 = new Vector4(data.rotation.X, data.rotation.Y, data.rotation.Z, data.rotation.W);
        if (!float.IsFinite(data.position.X + data.position.Y + data.position.Z) || !float.IsFinite(r4.X + r4.Y + r4.Z + r4.W)
            || !(r4.LengthSquared() >= 1e-6f) || !float.IsFinite(r4.LengthSquared())) return false;
        Transform.Position = data.position;
        Transform.Rotation = Quaternion.Normalize(data.rotation);
        return true;
    }

    static float F(JObject o, string name)
        => o[name] is JValue { Type: JTokenType.Float or JTokenType.Integer } v ? Convert.ToSingle(v.Value, CultureInfo.InvariantCulture) : float.NaN;
}

/// The remembered states of a state saver.
public class StateSaverStates
{
    public List<string> states = new();
    public List<string> States => states;
}

/// A state the designer reacts to on loading.
public class StateSaverLoadingEvent
{
    public string stateName = "";
    public Hook onStateLoaded = new();
    public string StateName => stateName;
    public Hook OnStateLoaded => onStateLoaded;
}

/// Remembers a set of named states that designer hooks add and remove; on loading runs the hook of each
/// remembered state, in the order the states were added.
public class StateSaver : ObjectSaver
{
    public StateSaverStates state = new();
    public List<StateSaverLoadingEvent> events = new();

    protected override string Suffix => " states";

    public void AddState(string state)
    {
        if (!this.state.states.Contains(state, StringComparer.Ordinal)) this.state.states.Add(state);
    }

    public void RemoveState(string state) => this.state.states.RemoveAll(s => string.Equals(s, state, StringComparison.Ordinal));

    public void RemoveAllStates() => state.states.Clear();

    protected override string Written() => new JObject { ["states"] = new JArray(state.states) }.ToString(Formatting.None);

    protected override bool Read(string text)
    {
        if (JToken.Parse(text) is not JObject o || o["states"] is not JArray list) return false;
        var read = new List<string>();
        foreach (var entry in list)
        {
            if (entry.Type != JTokenType.String) return false;
            read.Add((string)entry!);
        }
        state = new StateSaverStates { states = read };
        foreach (var name in read)
        {
            var handler = events.FirstOrDefault(e => string.Equals(e.stateName, name, StringComparison.Ordinal));
            if (handler != null) handler.onStateLoaded.Invoke();
        }
        return true;
    }
}

/// Saves the game to slot 0 whenever the player walks in.
public class CheckPoint : Behaviour, ITriggerListener
{
    protected override void OnStart()
    {
        var volume = Get<Collider>();
        if (volume != null) volume!.IsTrigger = true;
    }

    public void TriggerEntered(Collider other)
    {
        if (DamageZone.PlayerOf(other) == null) return;
        var app = ApplicationManager.Instance;
        if (app == null) { Log.Error("No application manager to save the game at " + Object.Name); return; }
        app!.SaveGame(0);
    }

    public void TriggerExited(Collider other) { }
}
