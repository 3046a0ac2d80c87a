/*
 * Checks the assign and arithmetic steps and the comparing conditions by running them inside a
 * real graph. Run and Holds fill a GraphBuilder, clone its graph and tick the clone once; Run then
 * reads a variable of the clone, and Holds reads which node the clone stands on. Refused operand
 * kinds show up in WorldMachineHost.Errors(), so each test opens a host before it builds anything.
 * The last test skips the graph run and reads a condition directly.
 */
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Tests.worldmachine;

/// The operator steps find their method by marker on the first operand's kind and run it in a node.
public class OperatorStepTests
{
    // Runs one node holding the step in a copy and gives the copy's counterpart of an asset element.
    static T Run<T>(GraphBuilder b, System.Action<NodeBuilder> addSteps, T element) where T : StateMachineObject
    {
        // Call this once per builder: a further call would add another node, while the single tick
        // below runs from the default node.
        addSteps(b.Node("Step"));
        var copy = b.Graph.Clone(null);
        copy.Tick();
        // A clone keeps the IDs of its elements, so the asset's ID finds the clone's own variable.
        // The asset's variable is not the one the step wrote to.
        return (T)copy.GetObjectByID(element.ID)!;
    }

    [Fact]
    public void Assignment_converts_numbers_and_refuses_other_kinds()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var seven = b.Integer("seven", 7);
        var f = b.Float("f", 0);
        var flag = b.Bool("flag", false);
        // The source is an integer and the target a float, so the step converts 7 to 7f.
        Assert.Equal(7f, Run(b, n => n.Do<AssignValue>(a => { a.from = seven; a.to = f; }), f).FloatValue);

        var c = new GraphBuilder();
        var i = c.Integer("i", 7);
        var bo = c.Bool("b", false);
        // The source is 7, which a "non-zero is true" rule would turn into true, so a target still
        // false shows that nothing was assigned. The error names the source kind first, then the
        // target kind.
        Assert.False(Run(c, n => n.Do<AssignValue>(a => { a.from = i; a.to = bo; }), bo).BoolValue);
        Assert.Equal(new[] { "Can't assign IntegerVariable to BoolVariable" }, WorldMachineHost.Errors());
    }

    [Fact]
    public void Arithmetic_runs_the_first_operands_kind_and_does_nothing_without_a_result()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        var first = b.Float("first", 2.5f);
        var second = b.Integer("second", 4);
        var sum = b.Integer("sum", 0);
        var untouched = b.Integer("untouched", 1);
        // Both steps run in one node within the single tick. The first adds 2.5 and 4 by the float
        // operand's method. The second has its operands swapped and no result variable, and must
        // pass without logging an error.
        var result = Run(b, n => n
            .Do<AddAction>(a => { a.first = first; a.second = second; a.result = sum; })
            .Do<MultiplyAction>(a => { a.first = second; a.second = first; a.result = null; }), sum);
        Assert.Equal(6, result.IntegerValue);     // 6.5 truncated into the integer result
        Assert.Empty(WorldMachineHost.Errors());

        var c = new GraphBuilder();
        var text = c.Text("t", "x");
        var n2 = c.Integer("n", 1);
        var r = c.Integer("r", 5);
        // The result starts at 5 so that an untouched value can be told from a computed one. The
        // text operand comes first, and its kind offers no subtraction with an integer, so the
        // step logs one line and writes nothing.
        Assert.Equal(5, Run(c, n => n.Do<SubstractAction>(a => { a.first = text; a.second = n2; a.result = r; }), r).IntegerValue);
        Assert.Equal(new[] { "Can't perform operation StringVariable to IntegerVariable" }, WorldMachineHost.Errors());
    }

    /// A copy whose default node leaves for "Yes" when the condition holds; true when it left.
    static bool Holds(Type kind, System.Action<GraphBuilder, ComparingCondition> setUp)
    {
        var b = new GraphBuilder();
        // "Test" is created before "Yes" because the receiver is evaluated before the argument,
        // which makes it the default node. The condition must be added and set up before the clone
        // is taken, since the clone is what runs.
        var condition = (ComparingCondition)b.Node("Test").To(b.Node("Yes")).Transition.AddCondition(kind)!;
        setUp(b, condition);
        var copy = b.Graph.Clone(null);
        copy.Tick();
        // One tick updates "Test" and can take one transition, so the current node's name is the
        // condition's answer.
        return copy.GetStateMachineObject<ActionsLayer>()!.CurrentNode!.NodeName == "Yes";
    }

    static bool Holds<T>(System.Action<GraphBuilder, ComparingCondition> setUp) where T : ComparingCondition => Holds(typeof(T), setUp);

    /// <summary>
    /// The equal pair 3, 3 passes GreaterOrEqual through equality alone, the pair 3, 5 passes
    /// LessOrEqual through "less" alone, and 5, 3 fails both halves of LessOrEqual.
    /// </summary>
    [Theory]
    [InlineData(typeof(Equal), 3, 3, true)]
    [InlineData(typeof(NotEqual), 3, 3, false)]
    [InlineData(typeof(Greater), 5, 3, true)]
    [InlineData(typeof(GreaterOrEqual), 3, 3, true)]
    [InlineData(typeof(Less), 5, 3, false)]
    [InlineData(typeof(LessOrEqual), 3, 5, true)]
    [InlineData(typeof(LessOrEqual), 5, 3, false)]
    public void Integer_comparisons(Type kind, int a, int b, bool expected)
    {
        using var host = new WorldMachineHost();
        Assert.Equal(expected, Holds(kind, (g, c) => { c.variableA = g.Integer("a", a); c.variableB = g.Integer("b", b); }));
    }

    [Fact]
    public void Absent_operands_compare_by_presence()
    {
        using var host = new WorldMachineHost();
        // Two absent operands count as equal. With one present and one absent, the next line gets
        // "not equal". Neither case is an error.
        Assert.True(Holds<Equal>((g, c) => { }));
        Assert.True(Holds<NotEqual>((g, c) => c.variableA = g.Integer("a", 1)));
        Assert.Empty(WorldMachineHost.Errors());
    }

    [Fact]
    public void A_float_compared_with_an_integer_has_no_equality_and_the_or_equal_test_goes_on_to_greater()
    {
        using var host = new WorldMachineHost();
        // Both values are 5, yet float against integer has no equality method, so the answer is
        // false and an error names the two variables, their kinds and the node.
        Assert.False(Holds<Equal>((g, c) => { c.variableA = g.Float("a", 5); c.variableB = g.Integer("b", 5); }));
        Assert.Single(WorldMachineHost.Errors(), e => e.StartsWith("Can't compare a (FloatVariable) b (IntegerVariable) in node Test"));
        // The equality half can't be compared, but 6 > 5 satisfies the greater half, so the whole
        // condition holds.
        Assert.True(Holds<GreaterOrEqual>((g, c) => { c.variableA = g.Float("a", 6); c.variableB = g.Integer("b", 5); }));
        Assert.False(Holds<NotEqual>((g, c) => { c.variableA = g.Float("a", 6); c.variableB = g.Integer("b", 5); }));   // can't compare: not "not equal"
    }

    [Fact]
    public void The_result_variable_is_reset_with_one_notice_only_when_it_held_true()
    {
        using var host = new WorldMachineHost();
        var b = new GraphBuilder();
        // The condition belongs to no transition here; reading IsSatisfied evaluates it without
        // ticking a graph.
        var equal = b.Graph.CreateStateMachineObject<Equal>()!;
        equal.variableA = b.Integer("a", 1);
        equal.variableB = b.Integer("b", 1);
        var result = equal.Result!;
        // Repeated reads must give the same variable, or the listener added below would sit on one
        // that the condition no longer writes.
        Assert.Same(result, equal.Result);
        int notices = 0;
        // The count runs on across both evaluations: 1 after the first, whose reset finds the
        // value already false, then 1 + 2 = 3 after the second.
        result.OnChanged.AddListener(_ => notices++);
        Assert.True(equal.IsSatisfied);          // false -> true: one notice
        Assert.Equal(1, notices);
        Assert.True(equal.IsSatisfied);          // reset to false (a notice), then true again (a notice)
        Assert.Equal(3, notices);
        Assert.Equal(100, equal.Complexity);
    }
}
