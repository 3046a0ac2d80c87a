/*
 * Builds controllers and clips from JSON text. ReadController works in two passes: the first reads
 * inline clips, parameters and layers with their states, and the second turns the names of target
 * states and parameters into indices, so a transition may lead to a state written further down.
 * The order of the first pass matters too, since states look up inline clips and conditions are
 * checked against the parameters. ReadClip serves both inline clips and clip files, with ReadTrack
 * reading the keys. The small helpers at the end replace absent or wrongly typed values with a
 * fallback.
 */
using System.Numerics;
using Fallow.Engine.Content;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fallow.Engine.Animation;

/// Readers of the controller and clip files (JSON). Every fault is a content fault (one error line naming the
/// file and the place, and what the lint collects); the rest of the file still loads.
internal static class AnimationJson
{
    /// Reads a controller; name is what it is called (its resource path), file what faults name.
    public static AnimatorController? ReadController(string json, string name, string file, Func<string, AnimationClip?> clipLookup)
    {
        JObject root;
        try { root = Parse(json); }
        catch (JsonException e) { ContentFaults.Report(file, "", $"can't be read: {e.Message}"); return null; }
        void Fault(string place, string message) => ContentFaults.Report(file, place, message);

        var inlineClips = new Dictionary<string, AnimationClip>();
        // Inline clips are read first so that states can find them by key; the clip itself is
        // named after the controller, as in "path/Run".
        if (root["clips"] is JObject clipsObj)
            foreach (var p in clipsObj.Properties())
                if (p.Value is JObject c) { var clip = ReadClip(c, $"{name}/{p.Name}", file, $"clips.{p.Name}"); if (clip is not null) inlineClips[p.Name] = clip; }

        var parameters = new List<ControllerParameter>();
        foreach (var p in Array(root, "parameters"))
        {
            string pname = Str(p, "name");
            if (pname.Length == 0) { Fault("parameters", "a parameter has no name"); continue; }
            // A parameter of unknown type is left out, so conditions that test it are reported as
            // well.
            if (!TryKind(Str(p, "type"), out var kind)) { Fault($"parameters.{pname}", $"unknown parameter type \"{Str(p, "type")}\""); continue; }
            // The default is stored in all three forms, and a form the JSON type doesn't fit gets
            // 0 or false: 2.7 gives float 2.7, int 2 and false.
            var d = p["default"];
            parameters.Add(new ControllerParameter(pname, kind,
                defaultFloat: d is { Type: JTokenType.Float or JTokenType.Integer } ? d.Value<float>() : 0,
                defaultInt: d is { Type: JTokenType.Integer } ? d.Value<int>() : d is { Type: JTokenType.Float } ? (int)d.Value<float>() : 0,
                defaultBool: d is { Type: JTokenType.Boolean } && d.Value<bool>()));
        }

        var layers = new List<ControllerLayer>();
        // Transitions whose target and parameter names are resolved after all layers are read,
        // each with the layer to search and the place to name in faults.
        var pending = new List<(ControllerLayer Layer, StateTransition T, string Context)>();
        foreach (var l in Array(root, "layers"))
        {
            // An unnamed layer is called after its zero-based position, so the second becomes
            // "Layer 1"; the name also goes into the full path hash of its states.
            var layer = new ControllerLayer
            {
                Name = Str(l, "name", $"Layer {layers.Count}"),
                DefaultWeight = Num(l, "weight", 1),
                IKPass = Bool(l, "ik", false),
            };
            var states = new List<ControllerState>();
            foreach (var s in Array(l, "states"))
            {
                string sname = Str(s, "name");
                if (sname.Length == 0) { Fault($"layer {layer.Name}", "a state has no name"); continue; }
                AnimationClip? clip = null;
                string clipName = Str(s, "clip");
                // An inline clip hides a clip resource of the same name. A clip found in neither
                // place is reported, and the state loads without one.
                if (clipName.Length > 0 && !inlineClips.TryGetValue(clipName, out clip))
                {
                    clip = clipLookup(clipName);
                    if (clip is null) Fault($"state {sname}", $"clip \"{clipName}\" was not found");
                }
                // The state's own "loop" wins over the clip's flag, and without either the state
                // doesn't loop. The full path joins layer and state with a dot, as in "Base.Walk".
                var state = new ControllerState
                {
                    Name = sname, NameHash = AnimationHash.Of(sname), FullPathHash = AnimationHash.Of(layer.Name + "." + sname),
                    Tag = Str(s, "tag"), Clip = clip, Speed = Num(s, "speed", 1),
                    SpeedParameter = Str(s, "speedParameter"),
                    Loop = Bool(s, "loop", clip?.Loop ?? false),
                };
                state.TagHash = AnimationHash.Of(state.Tag);
                state.SpeedParameterHash = AnimationHash.Of(state.SpeedParameter);
                var ts = new List<StateTransition>();
                foreach (var t in Array(s, "transitions"))
                {
                    var tr = ReadTransition(t, Fault, $"state {sname}", parameters, fromAny: false);
                    if (tr is null) continue;
                    // Hashes a text such as "Idle -> Walk", so two transitions between the same
                    // states share one NameHash.
                    tr.NameHash = AnimationHash.Of(sname + " -> " + tr.Target);
                    ts.Add(tr);
                    pending.Add((layer, tr, $"state {sname}"));
                }
                state.Transitions = ts;
                foreach (var b in Array(s, "behaviours"))
                {
                    // A behaviour is either just its type name as a string, or an object with
                    // "type" and the values to set.
                    string typeName = b.Type == JTokenType.String ? b.Value<string>()! : Str(b, "type");
                    var type = StateBehaviourTypes.Find(typeName);
                    if (type is null) { Fault($"state {sname}", $"unknown type {typeName} (a state behaviour)"); continue; }
                    var values = b as JObject;
                    // "type" names the class and is not a value to set, so it is removed before
                    // the check, on a copy that leaves the parsed tree unchanged.
                    if (values is not null) { values = (JObject)values.DeepClone(); values.Remove("type"); values = CheckValues(type, values, file, $"state {sname}.{typeName}"); }
                    state.Behaviours.Add(new StateBehaviourSpec { Type = type, Values = values });
                }
                states.Add(state);
            }
            layer.States = states;
            var any = new List<StateTransition>();
            foreach (var t in Array(l, "anyState"))
            {
                var tr = ReadTransition(t, Fault, $"layer {layer.Name} any state", parameters, fromAny: true);
                if (tr is null) continue;
                tr.NameHash = AnimationHash.Of("Any -> " + tr.Target);
                any.Add(tr);
                pending.Add((layer, tr, "any state"));
            }
            layer.AnyStateTransitions = any;
            string def = Str(l, "default");
            // FindState gives a negative index for an unknown name, which Max turns into 0; the
            // layer then starts in its first state, and the fault below tells of the wrong name.
            layer.DefaultState = def.Length == 0 ? 0 : Math.Max(0, layer.FindState(AnimationHash.Of(def)));
            if (def.Length > 0 && layer.FindState(AnimationHash.Of(def)) < 0)
                Fault($"layer {layer.Name}", $"starts in state {def}, which it does not have");
            // An empty layer is still added, so the layers after it keep their positions in the
            // file.
            if (states.Count == 0) Fault($"layer {layer.Name}", "has no states");
            layers.Add(layer);
        }

        // The controller must exist before the second pass, because parameter indices come from
        // it.
        var ctrl = new AnimatorController(name, parameters, layers);
        foreach (var (layer, t, context) in pending)
        {
            // A transition to an unknown state is reported but stays in its list with a negative
            // TargetIndex.
            t.TargetIndex = layer.FindState(AnimationHash.Of(t.Target));
            if (t.TargetIndex < 0) Fault(context, $"a transition leads to state {t.Target}, which layer {layer.Name} does not have");
            // No fault is raised here for an unknown parameter, since ReadTransition has already
            // reported it.
            foreach (var c in t.Conditions) c.ParameterIndex = ctrl.ParameterIndex(c.ParameterHash);
        }
        foreach (var layer in layers)
            foreach (var s in layer.States)
            {
                // Hash 0 stands for a state without a speed parameter: it gets index -1 and no
                // fault. Any other hash must match a parameter.
                s.SpeedParameterIndex = s.SpeedParameterHash == 0 ? -1 : ctrl.ParameterIndex(s.SpeedParameterHash);
                if (s.SpeedParameterHash != 0 && s.SpeedParameterIndex < 0)
                    Fault($"state {s.Name}", $"speed parameter {s.SpeedParameter} is not a parameter of the controller");
            }
        return ctrl;
    }

    /// Keeps the designer values that a state behaviour takes, reporting the others once here; every animator then
    /// sets the kept ones on its own instance without faults.
    static JObject? CheckValues(Type type, JObject values, string file, string place)
    {
        // A throwaway instance that only tries the values out; its constructor may be non-public.
        StateBehaviour probe;
        try { probe = (StateBehaviour)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception e) { ContentFaults.Report(file, place, $"{type.Name} can't be made: {e.InnerException?.Message ?? e.Message}"); return null; }
        var kept = new JObject();
        foreach (var prop in values.Properties())
        {
            // Each value gets a context of its own, so the fault count speaks for that value
            // alone. Of three values with one wrong, two are kept and one is reported.
            var cx = new ValueContext(file, new ContentScope(belowRoot: false)) { Place = place };
            DesignerValues.Apply(probe, new JObject(new JProperty(prop.Name, prop.Value.DeepClone())), cx);
            if (cx.Faults == 0) kept.Add(prop.Name, prop.Value.DeepClone());
        }
        return kept.Count > 0 ? kept : null;
    }

    /// Sets checked designer values on a new state behaviour.
    public static void ApplyValues(StateBehaviour target, JObject values, string file)
        => DesignerValues.Apply(target, values, new ValueContext(file, new ContentScope(belowRoot: false)));

    /// <summary>
    /// Gives null only when there is no destination; other faults are reported and the transition
    /// is still returned. Indices are left for ReadController's second pass.
    /// </summary>
    static StateTransition? ReadTransition(JToken t, Action<string, string> fault, string context, List<ControllerParameter> parameters, bool fromAny)
    {
        string to = Str(t, "to");
        if (to.Length == 0) { fault(context, "a transition has no destination"); return null; }
        var conds = new List<TransitionCondition>();
        foreach (var c in Array(t, "conditions"))
        {
            string p = Str(c, "parameter");
            // A missing mode counts as "if". An unknown one drops this condition, and the
            // transition keeps the others.
            if (!TryMode(Str(c, "mode", "if"), out var mode)) { fault($"{context} -> {to}", $"condition on {p} has unknown mode \"{Str(c, "mode")}\""); continue; }
            // The condition is kept even when its parameter is unknown.
            if (parameters.All(x => x.Name != p)) fault($"{context} -> {to}", $"a condition tests parameter {p}, which the controller does not have");
            conds.Add(new TransitionCondition(p, mode, Num(c, "value", 0)));
        }
        if (!TryInterruption(Str(t, "interruption", "none"), out var intr))
        {
            fault($"{context} -> {to}", $"unknown interruption \"{Str(t, "interruption")}\"");
            intr = TransitionInterruption.None;
        }
        // HasExitTime follows the presence of the key, so "exitTime": 0 is not the same as leaving
        // it out. A negative duration becomes 0.
        return new StateTransition
        {
            Target = to, Conditions = conds, HasExitTime = t["exitTime"] is not null,
            ExitTime = Num(t, "exitTime", 0), Duration = Math.Max(0, Num(t, "duration", 0)), Offset = Num(t, "offset", 0),
            Interruption = intr, CanTransitionToSelf = Bool(t, "toSelf", false), FromAnyState = fromAny,
        };
    }

    /// Reads a clip; name is what it is called, file what faults name.
    public static AnimationClip? ReadClipText(string json, string name, string file)
    {
        try { return ReadClip(Parse(json), name, file, ""); }
        catch (JsonException e) { ContentFaults.Report(file, "", $"can't be read: {e.Message}"); return null; }
    }

    static AnimationClip? ReadClip(JObject c, string name, string file, string at)
    {
        // Puts the clip's position in front of the place: "events" in an inline clip becomes
        // "clips.Run.events", while a clip file, with an empty prefix, reports just "events".
        void Fault(string place, string message) => ContentFaults.Report(file, at.Length == 0 ? place : place.Length == 0 ? at : at + "." + place, message);
        var tracks = new List<ClipTrack>();
        foreach (var t in Array(c, "tracks"))
        {
            string path = Str(t, "path");
            // One entry can give up to three tracks for the same path. A track that fails to read
            // is left out without affecting the others.
            foreach (var (key, prop) in new[] { ("position", TrackProperty.Position), ("rotation", TrackProperty.Rotation), ("scale", TrackProperty.Scale) })
            {
                if (t[key] is not JArray keys) continue;
                var track = ReadTrack(keys, path, prop, Fault);
                if (track is not null) tracks.Add(track);
            }
        }
        var events = new List<ClipEvent>();
        foreach (var e in Array(c, "events"))
        {
            string op = Str(e, "operation");
            if (op.Length == 0) { Fault("events", "an event has no operation"); continue; }
            float time = Num(e, "time", 0);
            // Written as a negated range so that NaN, which fails both comparisons, is refused
            // too.
            if (!(time >= 0 && time <= 1)) { Fault("events", $"event {op} has time {time}, outside 0 to 1"); continue; }
            // The int argument is cut towards zero, so 2.9 gives 2. Text stays null when absent,
            // unlike the empty string Str would give.
            var ev = new ClipEvent(time, op, Num(e, "float", 0), (int)Num(e, "int", 0), e["text"]?.Type == JTokenType.String ? e.Value<string>("text") : null);
            string obj = Str(e, "object");
            if (obj.Length > 0)
            {
                ev.ObjectPath = obj;
                // The asset is resolved while the clip is read. If that fails, the event is still
                // added, with its path and a null argument.
                ev.ObjectArgument = AnimationAssets.ResolveObject(obj, typeof(object));
                if (ev.ObjectArgument is null) Fault("events", $"event {op} names asset {obj}, which was not found");
            }
            events.Add(ev);
        }
        float length = Num(c, "length", 0);
        // Without a positive length the clip lasts until its latest key: tracks ending at 0.8 and
        // 1.2 give 1.2. If that is 0 too, or there are no tracks, it lasts 1. Taking the last key
        // is possible because ReadTrack returns no empty tracks.
        if (!(length > 0))
        {
            length = tracks.Count == 0 ? 1 : tracks.Max(t => t.KeyTime(t.KeyCount - 1));
            if (!(length > 0)) length = 1;
        }
        return new AnimationClip(name, length, Bool(c, "loop", false), tracks, events);
    }

    /// <summary>
    /// Reads the keys of one property into parallel lists of times and values. A single bad key
    /// discards the whole track, with one fault.
    /// </summary>
    static ClipTrack? ReadTrack(JArray keys, string path, TrackProperty prop, Action<string, string> fault)
    {
        var times = new List<float>();
        var vecs = new List<Vector3>();
        var rots = new List<Quaternion>();
        foreach (var k in keys)
        {
            if (k is not JArray a || a.Count < 4 || a.Any(x => x.Type is not (JTokenType.Float or JTokenType.Integer)))
            {
                fault($"tracks.{path}", $"a {prop.ToString().ToLowerInvariant()} key is not [time, x, y, z]");
                return null;
            }
            float t = a[0].Value<float>();
            // Equal times are accepted, only a step back is refused: 0, 0.5, 0.5 passes, while
            // 0.5, 0.4 does not.
            if (times.Count > 0 && t < times[^1]) { fault($"tracks.{path}", "keys are not in time order"); return null; }
            times.Add(t);
            var v = new Vector3(a[1].Value<float>(), a[2].Value<float>(), a[3].Value<float>());
            // A rotation key with three values after the time holds Euler angles; with four it is
            // a quaternion in x, y, z, w order.
            if (prop == TrackProperty.Rotation)
                rots.Add(a.Count >= 5 ? new Quaternion(v, a[4].Value<float>()) : Scene.Rotations.Euler(v));
            else vecs.Add(v);
        }
        // An empty key list gives no track and is not a fault.
        if (times.Count == 0) return null;
        return prop switch
        {
            TrackProperty.Position => ClipTrack.Position(path, times.ToArray(), vecs.ToArray()),
            TrackProperty.Scale => ClipTrack.Scale(path, times.ToArray(), vecs.ToArray()),
            _ => ClipTrack.Rotation(path, times.ToArray(), rots.ToArray()),
        };
    }

    static JObject Parse(string json)
    {
        // With date parsing on, Json.NET would turn date-like strings into date tokens, which Str
        // would then ignore as not being strings.
        using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
        var token = JToken.ReadFrom(reader);
        // JsonReaderException derives from JsonException, so the callers' catch blocks report this
        // like any syntax error.
        return token as JObject ?? throw new JsonReaderException("the file is not a JSON object");
    }

    /// <summary>
    /// A missing key, or a value that is not an array, reads as an empty list without a fault.
    /// </summary>
    static IEnumerable<JToken> Array(JToken o, string key) => o[key] is JArray a ? a : Enumerable.Empty<JToken>();

    /// <summary>
    /// A value of another type counts as missing, so a number gives the fallback. The JObject test
    /// comes first because indexing a plain value, such as a behaviour given as a string, would
    /// throw.
    /// </summary>
    static string Str(JToken o, string key, string fallback = "")
        => o is JObject && o[key] is { Type: JTokenType.String } v ? v.Value<string>() ?? fallback : fallback;

    /// <summary>
    /// Takes whole numbers as well as fractions, but not numbers written as strings.
    /// </summary>
    static float Num(JToken o, string key, float fallback)
        => o is JObject && o[key] is { Type: JTokenType.Float or JTokenType.Integer } v ? v.Value<float>() : fallback;

    static bool Bool(JToken o, string key, bool fallback)
        => o is JObject && o[key] is { Type: JTokenType.Boolean } v ? v.Value<bool>() : fallback;

    /// <summary>
    /// Case is ignored the same way in every culture. On false the out value is only a default, and
    /// the caller reports the fault.
    /// </summary>
    static bool TryKind(string s, out ParameterKind k)
    {
        switch (s.ToLowerInvariant())
        {
            case "float": k = ParameterKind.Float; return true;
            case "int": case "integer": k = ParameterKind.Int; return true;
            case "bool": case "boolean": k = ParameterKind.Bool; return true;
            case "trigger": k = ParameterKind.Trigger; return true;
            default: k = default; return false;
        }
    }

    static bool TryMode(string s, out ConditionMode m)
    {
        switch (s.ToLowerInvariant())
        {
            case "if": case "true": m = ConditionMode.If; return true;
            case "ifnot": case "false": m = ConditionMode.IfNot; return true;
            case "greater": m = ConditionMode.Greater; return true;
            case "less": m = ConditionMode.Less; return true;
            case "equals": m = ConditionMode.Equals; return true;
            case "notequal": m = ConditionMode.NotEqual; return true;
            default: m = default; return false;
        }
    }

    /// <summary>
    /// Matches the joined names in any case, so "SourceThenDestination" works; for unknown text the
    /// caller reports a fault and uses None.
    /// </summary>
    static bool TryInterruption(string s, out TransitionInterruption i)
    {
        switch (s.ToLowerInvariant())
        {
            case "none": i = TransitionInterruption.None; return true;
            case "source": i = TransitionInterruption.Source; return true;
            case "destination": i = TransitionInterruption.Destination; return true;
            case "sourcethendestination": i = TransitionInterruption.SourceThenDestination; return true;
            case "destinationthensource": i = TransitionInterruption.DestinationThenSource; return true;
            default: i = default; return false;
        }
    }
}
