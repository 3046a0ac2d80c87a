/*
 * Pins down how the graph variables behave when set, compared, calculated with and converted.
 * Variables are made through GraphBuilder, operations write their outcome into a separate result
 * variable, and the asserts read that variable. The rules differ between int and float operands,
 * so the expected values are chosen to tell apart the moments at which a fraction can be dropped.
 */
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Tests.worldmachine;

public class VariableTests
{
    [Fact]
    public void Bool_text_and_object_variables_notify_only_when_the_value_changes()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var flag = b.Bool("flag", false);
        var text = b.Text("text", "a");
        var obj = b.Variable<GameObjectVariable>("obj");
        var any = b.Variable<VelmoEngineObjectVariable>("any");
        var count = b.Integer("count", 0);
        var changed = new List<string>();
        foreach (var v in new Variable[] { flag, text, obj, any, count }) v.OnChanged.AddListener(e => changed.Add(((Variable)e).VariableName));
        var scene = new Engine.Scene.SceneObject("thing");

        // The first assignment repeats the starting value and must stay silent; the second is a
        // real change. The other kinds follow the same pattern, so each name may appear once.
        flag.BoolValue = false; flag.BoolValue = true;
        text.Value = "a"; text.Value = "b";
        obj.GameObject = null; obj.GameObject = scene; obj.GameObject = scene;
        any.Reference = scene; any.Reference = scene;
        count.IntegerValue = 5;   // numbers never notify
        Assert.Equal(new[] { "flag", "text", "obj", "any" }, changed);

        // the graph relays every element's notice
        var relayed = new List<StateMachineObject>();
        // Added after the earlier changes, so the list holds the one notice that follows.
        b.Graph.OnChanged.AddListener(relayed.Add);
        flag.BoolValue = false;
        Assert.Equal(new StateMachineObject[] { flag }, relayed);
    }

    static (IntegerVariable I, FloatVariable F, BoolVariable B) Make(GraphBuilder b) => (b.Integer("i", 0), b.Float("f", 0), b.Bool("b", false));

    /// <summary>
    /// The cases show when fractions are lost. 7 div 2 is 3 even into a float result, as two ints
    /// divide as ints, and -7 div 2 is -3, towards zero. 5 sub 2.7 into an int is 2.3 cut to 2, not
    /// 5 - 2 = 3, so there the result is cut. 3 mul 2.9 is 6, not 8.7 cut to 8, so there the
    /// operand is cut first. Adding 1 to the largest int wraps round to the smallest.
    /// </summary>
    [Theory]
    // first (int/float), value, operator, second (int/float), value, result kind, expected result
    [InlineData("int", 7, "div", "int", 2, "int", 3)]
    [InlineData("int", 7, "div", "int", 2, "float", 3)]
    [InlineData("int", -7, "div", "int", 2, "int", -3)]
    [InlineData("int", 5, "add", "float", 2.7, "int", 7)]
    [InlineData("int", 5, "sub", "float", 2.7, "float", 2.3)]
    [InlineData("int", 5, "sub", "float", 2.7, "int", 2)]
    [InlineData("int", 3, "mul", "float", 2.9, "int", 6)]
    [InlineData("float", 7.5, "add", "int", 2, "int", 9)]
    [InlineData("float", 1, "div", "float", 4, "float", 0.25)]
    [InlineData("int", int.MaxValue, "add", "int", 1, "int", int.MinValue)]
    public void Arithmetic_follows_each_kinds_rules(string aKind, double a, string op, string bKind, double bValue, string rKind, double expected)
    {
        using var host = new WorldMachineHost();
        var g = new GraphBuilder();
        ArithmeticVariable Var(string kind, double v)
        {
            if (kind == "int") { var x = g.Integer("i", 0); x.IntegerValue = (int)v; return x; }
            var f = g.Float("f", 0); f.FloatValue = (float)v; return f;
        }
        var first = Var(aKind, a);
        var second = Var(bKind, bValue);
        var result = Var(rKind, 0);
        // Dynamic picks the method by the first operand's run-time kind, so one switch serves both
        // int and float.
        dynamic target = first;
        switch (op)
        {
            case "add": target.Add(second, result); break;
            case "sub": target.Sub(second, result); break;
            case "mul": target.Multiply(second, result); break;
            case "div": target.Divide(second, result); break;
        }
        // Reads either kind of result as a float; four decimals absorb the rounding of values such
        // as 5 - 2.7.
        Assert.Equal(expected, ArithmeticVariable.GetArithmeticAsFloat(result), 4);
    }

    [Fact]
    public void Comparisons_and_assignments_convert_as_the_kinds_say()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var (i, f, r) = Make(b);
        i.IntegerValue = 5;
        f.FloatValue = 5f; i.AreEqual(f, r); Assert.True(r.BoolValue);
        // 5.5 is not cut to 5 for the comparison: cut, it would be equal here and not greater on
        // the next line.
        f.FloatValue = 5.5f; i.AreEqual(f, r); Assert.False(r.BoolValue);
        i.AreLess(f, r); Assert.True(r.BoolValue);

        var a = b.Float("a", 0.1f); var c = b.Float("c", 0.3f);
        var sum = b.Float("sum", 0);
        a.Add(b.Float("two", 0.2f), sum);
        sum.IsEqual(c, r);
        Assert.True(r.BoolValue);

        // Assigning a float to an int cuts towards zero: 7.9 gives 7, and -7.9 gives -7 where
        // rounding down would give -8.
        f.FloatValue = 7.9f; i.Assign(f); Assert.Equal(7, i.IntegerValue);
        f.FloatValue = -7.9f; i.Assign(f); Assert.Equal(-7, i.IntegerValue);
        i.IntegerValue = 4; f.Assign(i); Assert.Equal(4f, f.FloatValue);

        var t = b.Bool("t", true); var u = b.Bool("u", false);
        u.AssignValue(t); Assert.True(u.BoolValue);
        // A null source counts as false. u was true just before, so the false is really written.
        u.AssignValue(null!); Assert.False(u.BoolValue);
        // r is still true from the sum above, so this shows that comparing with null writes false
        // and does not leave the result untouched.
        t.AreEqual(null!, r); Assert.False(r.BoolValue);
    }

    [Fact]
    public void Integer_division_by_zero_leaves_the_result_alone()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        // Starts at 42 so that a result overwritten with 0 would be noticed; the division must not
        // throw either.
        var result = b.Integer("r", 42);
        b.Integer("a", 7).Divide(b.Integer("zero", 0), result);
        Assert.Equal(42, result.IntegerValue);
    }

    [Fact]
    public void A_type_reference_stores_only_the_games_kinds()
    {
        using var host = new WorldMachineHost();
        var v = new GraphBuilder().Variable<TypeReferenceVariable>("kind");
        v.Reference.Type = typeof(BoolVariable);
        Assert.Equal("WorldMachine.BoolVariable", v.Reference.TypeName);
        v.Reference.Type = typeof(Engine.Scene.SceneObject);
        // A refused type logs an error and leaves the stored one as it was.
        Assert.Equal(typeof(BoolVariable), v.Reference.Type);
        Assert.Equal(new[] { "Type is not allowed to be stored here" }, WorldMachineHost.Errors());
        // A null descriptor clears the reference: the name becomes empty, and the type reads as
        // null.
        v.Reference.Descriptor = null;
        Assert.Equal("", v.Reference.TypeName);
        Assert.Null(v.Reference.Type);
    }
}
