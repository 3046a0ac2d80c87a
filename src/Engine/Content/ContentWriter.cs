/*
 * Turns live object trees into indented JSON, as a template with one root or a scene with several.
 * Each entry point fills a ContentScope with its roots before it calls Entry, because references
 * and hook targets are written as paths the scope finds by climbing to one of those roots. Entry
 * recurses through the children, and for each component Values runs its designer fields through
 * Value. Value calls itself for lists and records, and passes hooks to Binding and engine objects
 * to Reference.
 */
using System.Collections;
using System.Numerics;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fallow.Engine.Content;

/// Writes live objects in the content format (tools; the loader reads back what this writes). Designer
/// values equal to a fresh component's are left out; references outside the written tree become null.
public static class ContentWriter
{
    /// <summary>
    /// A null entry marks a type whose constructor threw, so it isn't tried again.
    /// </summary>
    static readonly Dictionary<Type, Component?> defaults = new();

    /// A template file for an object tree: paths are below its root.
    public static string WriteTemplate(SceneObject root)
    {
        var scope = new ContentScope(belowRoot: true);
        scope.Roots.Add(root);
        return Entry(root, scope).ToString(Formatting.Indented);
    }

    /// A scene file for a scene's root objects (hidden ones left out).
    public static string WriteScene(Scene.Scene scene)
    {
        var scope = new ContentScope(belowRoot: false);
        // The filtered roots are also the scope, so a reference into a hidden root finds no path
        // and is written as null.
        scope.Roots.AddRange(scene.Roots.Where(r => !r.Hidden));
        var objects = new JArray(scope.Roots.Select(r => Entry(r, scope)));
        return new JObject { ["objects"] = objects }.ToString(Formatting.Indented);
    }

    /// <summary>
    /// A property is written only when it differs from the value tested beside it, so an untouched
    /// object comes out as little more than its name.
    /// </summary>
    static JObject Entry(SceneObject o, ContentScope scope)
    {
        var e = new JObject { ["name"] = o.Name };
        if (o.Tag != "Untagged") e["tag"] = o.Tag;
        if (o.Layer != 0) e["layer"] = o.Layer;
        if (!o.ActiveSelf) e["active"] = false;
        if (o.IsStatic) e["static"] = true;
        if (o.SaveKey != 0) e["saveKey"] = o.SaveKey;
        var t = o.Transform;
        if (t.LocalPosition != Vector3.Zero) e["position"] = Numbers(t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z);
        // The comparison is by components: (0, 0, 0, -1) turns nothing but is still written. Four
        // numbers mean a quaternion, not Euler degrees.
        if (t.LocalRotation != Quaternion.Identity) { var r = t.LocalRotation; e["rotation"] = Numbers(r.X, r.Y, r.Z, r.W); }
        if (t.LocalScale != Vector3.One) e["scale"] = Numbers(t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);
        var comps = new JArray();
        foreach (var c in o.Components)
        {
            // The transform is already covered by position, rotation and scale, and
            // ContentTypes.Component refuses it as a named type.
            if (c is Transform || c.IsDestroyed) continue;
            var ce = new JObject { ["type"] = ContentTypes.NameOf(c.GetType()) };
            if (c is Behaviour b && !b.Enabled) ce["enabled"] = false;
            var values = Values(c, Default(c.GetType()), scope);
            // A component with nothing but default values keeps its entry, with just the type, or
            // it would be lost on reading.
            if (values.Count > 0) ce["values"] = values;
            comps.Add(ce);
        }
        if (comps.Count > 0) e["components"] = comps;
        if (t.ChildCount > 0) e["children"] = new JArray(t.Children.Select(ch => Entry(ch.Object, scope)));
        return e;
    }

    static Component? Default(Type type)
    {
        if (defaults.TryGetValue(type, out var d)) return d;
        try { d = (Component)Activator.CreateInstance(type, true)!; } catch { d = null; }
        return defaults[type] = d;
    }

    /// <summary>
    /// With no fresh instance to compare against, all designer fields are written.
    /// </summary>
    static JObject Values(object target, object? fresh, ContentScope scope)
    {
        var o = new JObject();
        foreach (var f in DesignerFields.Of(target.GetType()))
        {
            var v = Value(f.GetValue(target), scope, 0);
            // Comparing tokens instead of objects makes lists and records equal by content. A
            // reference that leaves the scope has become null by now, so it is left out when the
            // fresh value is null too.
            if (fresh is not null && JToken.DeepEquals(v, Value(f.GetValue(fresh), scope, 0))) continue;
            o[f.Name] = v;
        }
        return o;
    }

    static JArray Numbers(params float[] f) => new(f.Select(Number));

    /// <summary>
    /// JSON has no number for NaN or the infinities, so they are written as text such as "NaN".
    /// </summary>
    static JToken Number(float f) => float.IsFinite(f) ? new JValue(f) : new JValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    static JToken Number(double f) => double.IsFinite(f) ? new JValue(f) : new JValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Depth grows by one for each list or record entered, and anything past 24 becomes null, which
    /// ends the recursion when records or lists contain themselves.
    /// </summary>
    static JToken Value(object? v, ContentScope scope, int depth)
    {
        if (v is null || depth > 24) return JValue.CreateNull();
        switch (v)
        {
            case string s: return new JValue(s);
            case bool b: return new JValue(b);
            case float f: return Number(f);
            case double d: return Number(d);
            case Enum en:
            {
                var name = en.ToString();   // names, or "A, B" for flags; digits when no name fits
                // With A = 1 and B = 2 in a flags enum, 3 gives "A, B"; an undeclared 8 gives "8",
                // written as the number 8.
                return char.IsDigit(name[0]) || name[0] == '-' ? new JValue(Convert.ToInt64(en)) : new JValue(name);
            }
            case char ch: return new JValue(ch.ToString());
            case decimal m: return new JValue(m);
            case Vector2 v2: return Numbers(v2.X, v2.Y);
            case Vector3 v3: return Numbers(v3.X, v3.Y, v3.Z);
            case Vector4 v4: return Numbers(v4.X, v4.Y, v4.Z, v4.W);
            case Quaternion q: return Numbers(q.X, q.Y, q.Z, q.W);
            case Color c: return Numbers(c.R, c.G, c.B, c.A);
            case Curve curve:
            {
                var o = new JObject { ["keys"] = new JArray(curve.Keys.Select(k => Numbers(k.Time, k.Value, k.InTangent, k.OutTangent))) };
                if (curve.PreWrap != CurveWrap.Clamp) o["preWrap"] = curve.PreWrap.ToString();
                if (curve.PostWrap != CurveWrap.Clamp) o["postWrap"] = curve.PostWrap.ToString();
                return o;
            }
            case Gradient g:
            {
                var o = new JObject
                {
                    ["colors"] = new JArray(g.ColorKeys.Select(k => new JArray(Number(k.Time), Value(k.Color, scope, depth + 1)))),
                    ["alphas"] = new JArray(g.AlphaKeys.Select(k => Numbers(k.Time, k.Alpha))),
                };
                if (g.Mode != GradientMode.Blend) o["mode"] = g.Mode.ToString();
                return o;
            }
            case HookBase hook: return new JArray(hook.Bindings.Select(b => Binding(b, scope)).Where(b => b is not null));
            // Engine objects are caught before the list and record tests below, so they are
            // written as references and not by their contents.
            case EngineObject eo: return Reference(eo, scope);
        }
        var type = v.GetType();
        if (type.IsPrimitive) return new JValue(v);
        if (v is IList list) return new JArray(list.Cast<object?>().Select(x => Value(x, scope, depth + 1)));
        if (DesignerValues.IsRecord(type))
        {
            var o = new JObject();
            // Unlike a component's values, a record's fields are all written, defaults included.
            foreach (var f in DesignerFields.Of(type)) o[f.Name] = Value(f.GetValue(v), scope, depth + 1);
            return o;
        }
        return JValue.CreateNull();
    }

    /// <summary>
    /// Gives null when the target is no object or component, or lies outside the scope; Value then
    /// drops the binding. A template's root has the path "", which is not null, so bindings to it
    /// stay.
    /// </summary>
    static JToken? Binding(HookBinding b, ContentScope scope)
    {
        var obj = b.Target is Component c ? c.Object : b.Target as SceneObject;
        if (obj is null || scope.PathOf(obj) is not { } path) return null;
        var o = new JObject { ["target"] = path };
        if (b.Target is Component comp)
        {
            o["component"] = ContentTypes.NameOf(comp.GetType());
            // Position among the object's undestroyed components of this type or derived from it:
            // the second of two gets index 1, and the first gets none.
            int index = obj.Components.Where(x => comp.GetType().IsInstanceOfType(x) && !x.IsDestroyed).ToList().IndexOf(comp);
            if (index > 0) o["index"] = index;
        }
        o["operation"] = b.Operation;
        switch (b.ArgumentKind)
        {
            case HookArgument.Bool: o["bool"] = (bool)b.Argument!; break;
            case HookArgument.Int: o["int"] = (int)b.Argument!; break;
            case HookArgument.Float: o["float"] = Number((float)b.Argument!); break;
            case HookArgument.String: o["string"] = (string?)b.Argument; break;
            case HookArgument.Object:
                if (b.Argument is Asset a) o["asset"] = a.ResourcePath;
                else
                {
                    var ao = b.Argument is Component ac ? ac.Object : b.Argument as SceneObject;
                    // An argument outside the scope becomes null but the binding is kept, unlike
                    // one whose target is outside.
                    o["object"] = ao is null ? JValue.CreateNull() : scope.PathOf(ao) is { } p ? p : JValue.CreateNull();
                }
                break;
        }
        return o;
    }

    static JToken Reference(EngineObject eo, ContentScope scope)
    {
        if (!eo) return JValue.CreateNull();
        if (eo is Asset a) return a.ResourcePath.Length > 0 ? new JValue(a.ResourcePath) : JValue.CreateNull();
        var obj = eo is Component c ? c.Object : (SceneObject)eo;
        // Has to come before the path lookup: a template's dormant root, or a component on it, is
        // named by the template's resource path as plain text, while objects in the tree get a
        // "ref".
        if (ContentLoader.TemplateOf(obj) is { } template) return new JValue(template.ResourcePath);
        var path = scope.PathOf(obj);
        if (path is null) return JValue.CreateNull();
        var r = new JObject { ["ref"] = path };
        // A transform gets no type, so it is written the same as a reference to its object.
        if (eo is Component comp and not Transform)
        {
            r["type"] = ContentTypes.NameOf(comp.GetType());
            int index = obj.Components.Where(x => comp.GetType().IsInstanceOfType(x) && !x.IsDestroyed).ToList().IndexOf(comp);
            if (index > 0) r["index"] = index;
        }
        return r;
    }
}
