using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.ai;

public class ConditionCheckerTests
{
    static readonly List<string> Asked = new();

    public class Cond : ConditionBehaviour
    {
        [Transient] public bool holds;
        [Transient] public int cost;
        public override int Complexity => cost;
        public override bool IsSatisfied() { Asked.Add(Name); return holds; }
    }

    public class Match : TriggerCondition
    {
        [Transient] public bool holds;
        public override int Complexity => 10;
        public override bool IsMatch(Collider other) { Asked.Add(Name); return holds; }
    }

    /// Builds an object whose parts are given as "A+" (holds), "B-" (fails), "|" (Or), "T+" (trigger
    /// condition), with the costs of the plain conditions in order.
    static SceneObject Holder(string parts, params int[] costs)
    {
        var holder = new SceneObject("Holder");
        int i = 0;
        foreach (var p in parts.Split(' '))
        {
            if (p == "|") { holder.Add<Or>(); continue; }
            bool holds = p[^1] == '+';
            if (p[0] == 'T') holder.Add<Match>().holds = holds;
            else
            {
                var c = holder.Add<Cond>();
                c.holds = holds;
                c.cost = i < costs.Length ? costs[i] : 0;
                i++;
            }
        }
        return holder;
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("A- | B+", true)]
    [InlineData("A+ B- | C-", false)]
    [InlineData("| A-", true)]                 // an Or first holds at once
    [InlineData("A- | | B-", true)]            // two Ors: an empty alternative that holds
    [InlineData("A- B- |", true)]              // a last Or sorts to the front of the last alternative
    [InlineData("A- | T-", true)]              // trigger conditions are skipped without a collider
    public void Alternatives_without_a_collider(string parts, bool expected)
    {
        using var host = new HeadlessHost();
        var holder = parts.Length == 0 ? new SceneObject("Holder") : Holder(parts);
        Assert.Equal(expected, ConditionChecker.IsSatisfied(holder, null));
    }

    [Fact]
    public void Within_an_alternative_the_cheapest_runs_first_and_nothing_runs_after_a_failure()
    {
        using var host = new HeadlessHost();
        var holder = Holder("A+ B- C+", 1000, 50, 100);
        Asked.Clear();
        Assert.False(ConditionChecker.IsSatisfied(holder, null));
        Assert.Single(Asked);                                   // only the cheapest (50), which fails; in list order two would run
    }

    [Fact]
    public void Trigger_conditions_judge_the_collider_when_one_is_given()
    {
        using var host = new HeadlessHost();
        var collider = new SceneObject("Visitor").Add<SphereCollider>();
        Assert.False(ConditionChecker.IsSatisfied(Holder("A+ T-"), collider));
        Assert.True(ConditionChecker.IsSatisfied(Holder("A+ T- | T+"), collider));
    }
}
