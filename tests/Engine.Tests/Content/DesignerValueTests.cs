/*
 * Checks that designer values survive being written as text and read back, and that the looser
 * forms an author may type are accepted. Build fills an EveryKind component and a small object
 * tree; the round-trip test writes that tree, instantiates the text, and compares the copy with
 * the original both as text and field by field. The authored-forms test skips the writer and
 * applies one JSON value to a fresh component. Build loads assets by path, so the fixture root and
 * a host must be in place before it is called.
 */
using System.Numerics;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Content;

public class DesignerValueTests
{
    /// <summary>
    /// Gives fields values that differ from their defaults, so a value dropped on the way shows up
    /// as a mismatch. A new field on EveryKind needs a value here and an assertion in the
    /// round-trip test to be covered.
    /// </summary>
    static EveryKind Build()
    {
        var root = new SceneObject("Root") { Tag = "Player", Layer = 8, IsStatic = true, SaveKey = 12 };
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalRotation = Rotations.Euler(new Vector3(10, 20, 30));
        root.Transform.LocalScale = new Vector3(1, 2, 1);
        var k = root.Add<EveryKind>();
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform, false);
        // The child starts inactive so that the flag itself is tested, and so that the SetActive
        // binding below has a visible effect when the copied hook fires.
        child.SetActive(false);
        // Two components of one type on one object mean a reference must record which Lamp it
        // points at, not just the object and type.
        var l1 = child.Add<Lamp>();
        var l2 = child.Add<Lamp>();
        l2.Enabled = false;
        l2.color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        // The numbers strain their types: 1L << 40 does not fit an int, 200 does not fit a signed
        // byte, and Math.PI loses digits if it passes through a float. The text mixes Cyrillic
        // letters with quotes that need escaping.
        k.whole = -7; k.big = 1L << 40; k.small = 200; k.real = 0.1f; k.precise = Math.PI; k.flag = true; k.text = "Привет, \"world\"";
        k.mood = Mood.Hostile; k.senses = Senses.Sight | Senses.Smell;
        // The very small and very large parts of v3 check that number formatting keeps float
        // precision at both ends.
        k.v2 = new Vector2(1, -2); k.v3 = new Vector3(0.5f, 1e-7f, 3e7f); k.v4 = new Vector4(1, 2, 3, 4);
        k.turn = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f)); k.color = new Color(1, 0.5f, 0.25f, 0.75f);
        // The infinite tangent has no plain JSON number, so the writer and loader must agree on a
        // form for it.
        k.curve = new Curve(new CurveKey(0, 0, 0, 1), new CurveKey(1, 2, 3, float.PositiveInfinity)) { PostWrap = CurveWrap.PingPong };
        k.gradient = new Gradient(new[] { new ColorKey(0, Color.Red), new ColorKey(0.6f, Color.Blue) }, new[] { new AlphaKey(0.2f, 0.5f) }) { Mode = GradientMode.Fixed };
        k.numbers = new List<int> { 3, 1, 2 }; k.names = new[] { "a", "", "c" };
        k.stats = new Stats { strength = 4, speed = -2.5f, tags = { "x", "y" } };
        k.span = new Span { min = -1, max = 1 };
        k.statList = new List<Stats> { new() { strength = 1 }, new() { strength = 2 } };
        // The list holds l2 before l1, the reverse of the order they were added, so a loader that
        // merely collected the lamps in component order would fail.
        k.other = child; k.otherTransform = child.Transform; k.lamp = l2; k.lamps = new List<Lamp> { l2, l1 };
        k.note = Assets.Load<TextAsset>("Texts/Hello"); k.pair = Assets.Load<FixturePair>("Mapping/Sub/Pair2");
        // A template can be held as the asset or through its root object, and both kinds of field
        // have to lead back to the same loaded template.
        k.crate = Assets.Load<Template>("Props/Crate"); k.cratePrototype = k.crate!.Root;
        // These bindings carry constants. Point takes a Transform but is given a SceneObject, so
        // the hook has to convert it.
        k.hook.Bind(l2, "SetLit", true); k.hook.Bind(l1, "Point", child); k.hook.Bind(child, "SetActive", true);
        // Hear is bound without a constant and receives the hook's own two arguments; Brightness
        // has a constant, which is used instead of them.
        k.hook2.Bind(k, "Hear"); k.hook2.Bind(l1, "Brightness", 0.5f);
        k.storedPath = "assets/Resources/Props/Crate.object";
        // Reaches the private hidden field, which is marked Designer and so is expected to be
        // written despite not being public.
        k.Hidden = 9;
        // Transient, so the copy must show 0 and not 5.
        k.runtimeOnly = 5;
        return k;
    }

    [Fact]
    public void Every_designer_value_kind_round_trips_through_the_writer_and_the_loader()
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        // The error count is asserted below, so entries left by earlier work have to go first.
        Log.Clear();
        var original = Build();
        var text = ContentWriter.WriteTemplate(original.Object);
        var copy = ContentLoader.InstantiateText(text, "round-trip")!.Get<EveryKind>()!;
        Assert.True(Log.ErrorCount == 0, string.Join("\n", Log.Lines.Select(l => l.Text)) + "\n" + text);
        // Writing the copy again must give the same text, which also covers values that have no
        // assertion of their own below.
        Assert.Equal(text, ContentWriter.WriteTemplate(copy.Object));

        var o = copy.Object;
        Assert.Equal(("Root", "Player", 8, true, 12), (o.Name, o.Tag, o.Layer, o.IsStatic, o.SaveKey));
        Assert.Equal(original.Transform.LocalRotation, o.Transform.LocalRotation);
        Assert.Equal(new Vector3(1, 2, 1), o.Transform.LocalScale);
        var child = o.Transform.Find("Child")!.Object;
        Assert.False(child.ActiveSelf);
        // The lamps come back in the order they were added, so lamps[0] stands for l1 and lamps[1]
        // for l2.
        var lamps = child.GetAll<Lamp>();
        Assert.Equal((-7, 1L << 40, (byte)200, 0.1f, Math.PI, true, "Привет, \"world\""), (copy.whole, copy.big, copy.small, copy.real, copy.precise, copy.flag, copy.text));
        Assert.Equal((Mood.Hostile, Senses.Sight | Senses.Smell), (copy.mood, copy.senses));
        Assert.Equal((original.v2, original.v3, original.v4, original.turn, original.color), (copy.v2, copy.v3, copy.v4, copy.turn, copy.color));
        Assert.Equal(original.curve.Keys, copy.curve.Keys);
        Assert.Equal(CurveWrap.PingPong, copy.curve.PostWrap);
        Assert.Equal(original.gradient.ColorKeys, copy.gradient.ColorKeys);
        Assert.Equal(original.gradient.AlphaKeys, copy.gradient.AlphaKeys);
        Assert.Equal(GradientMode.Fixed, copy.gradient.Mode);
        Assert.Equal(new[] { 3, 1, 2 }, copy.numbers);
        Assert.Equal(new[] { "a", "", "c" }, copy.names);
        Assert.Equal((4, -2.5f), (copy.stats.strength, copy.stats.speed));
        Assert.Equal(new[] { "x", "y" }, copy.stats.tags);
        Assert.Equal((-1f, 1f), (copy.span.min, copy.span.max));
        Assert.Equal(new[] { 1, 2 }, copy.statList.Select(s => s.strength));
        Assert.Same(child, copy.other);
        Assert.Same(child.Transform, copy.otherTransform);
        Assert.Same(lamps[1], copy.lamp);
        Assert.Equal(new[] { lamps[1], lamps[0] }, copy.lamps);
        Assert.False(lamps[1].Enabled);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), lamps[1].color);
        // Assets are compared by identity: the text holds a reference to them, and loading it must
        // yield the already loaded instance.
        Assert.Same(original.note, copy.note);
        Assert.Same(original.pair, copy.pair);
        Assert.Same(original.crate, copy.crate);
        Assert.Same(original.cratePrototype, copy.cratePrototype);
        Assert.Equal(9, copy.Hidden);
        Assert.Equal(0, copy.runtimeOnly);
        Assert.Equal(original.storedPath, copy.storedPath);

        // The hook fires on the copy. SetLit reaches the second lamp, Point the first, and
        // SetActive turns the copied child on, which was asserted inactive above.
        copy.hook.Invoke();
        Assert.Equal(new[] { "SetLit(True)" }, lamps[1].calls);
        Assert.Equal(new[] { "Point(Child)" }, lamps[0].calls);
        Assert.True(child.ActiveSelf);
        copy.hook2.Invoke(4, "four");
        Assert.Equal(new[] { "4:four" }, copy.heard);
        // Only the last call is checked because the first lamp already holds Point(Child) from the
        // other hook.
        Assert.Equal("Brightness(0.5)", lamps[0].calls[^1]);
    }

    /// <summary>
    /// Each row gives a public field, its JSON and the value as text. Enums accept names or
    /// numbers, so 6 is Hearing (2) plus Smell (4). In the hex colour the last pair is alpha, 0x80
    /// / 255 = 0.502, and a colour of three numbers gets alpha 1. Three numbers for a rotation are
    /// Euler degrees, so 90 about Y gives sin 45° = 0.7071068 in both Y and W.
    /// </summary>
    [Theory]
    [InlineData("mood", "1", "Alert")]
    [InlineData("mood", "\"Calm\"", "Calm")]
    [InlineData("senses", "\"Sight, Hearing\"", "Sight, Hearing")]
    [InlineData("senses", "6", "Hearing, Smell")]
    [InlineData("whole", "3.0", "3")]
    [InlineData("v3", "{ \"x\": 1, \"y\": 2, \"z\": 3 }", "<1, 2, 3>")]
    [InlineData("color", "\"#FF000080\"", "RGBA(1.000, 0.000, 0.000, 0.502)")]
    [InlineData("color", "[0, 1, 0]", "RGBA(0.000, 1.000, 0.000, 1.000)")]
    [InlineData("turn", "[0, 90, 0]", "<0, 0.7071068, 0> 0.7071068")]
    [InlineData("text", "null", "")]
    [InlineData("curve", "{ \"keys\": [[0, 1], [2, 3]] }", "2")]
    public void Authored_forms_read_as_the_field_wants(string field, string json, string expected)
    {
        using var host = new HeadlessHost();
        Log.Clear();
        var k = new SceneObject("K").Add<EveryKind>();
        // Doubled braces in the interpolated string stand for the literal JSON braces around the
        // single field.
        Assert.Equal(0, ContentLoader.ApplyValues(k, $"{{ \"{field}\": {json} }}", "forms"));
        var value = typeof(EveryKind).GetField(field)!.GetValue(k);
        // A curve is judged by its value at time 1, where keys (0, 1) and (2, 3) give the
        // midpoint, 2. Other values use the invariant culture, so the machine's decimal separator
        // does not matter.
        string shown = value switch
        {
            Quaternion q => $"<{q.X:0.########}, {q.Y:0.########}, {q.Z:0.########}> {q.W:0.########}".Replace("-0", "0"),
            Curve c => c.Evaluate(1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
        };
        Assert.Equal(expected, shown);
    }
}
