/*
 * Checks conditions on the time of day, the number of monsters on the map and the distance to the
 * player. The time is tested as a plain function of numbers; the other two are added to an object
 * and asked through ConditionChecker.IsSatisfied without a collider, on a combat stage or in a
 * loaded level.
 */
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.ai;

public class ConditionKindsTests
{
    /// <summary>
    /// The hour is passed as a fraction of the day: 6 becomes 0.25 and 12 becomes 0.5.
    /// </summary>
    [Theory]
    [InlineData(6f, 22f, 6f, true)]
    [InlineData(6f, 22f, 22f, true)]
    [InlineData(6f, 22f, 5.9f, false)]
    [InlineData(22f, 6f, 23f, true)]
    [InlineData(22f, 6f, 5f, true)]
    [InlineData(22f, 6f, 6f, false)]
    [InlineData(22f, 6f, 22f, false)]
    [InlineData(22f, 6f, 12f, false)]
    public void The_time_of_day_holds_at_its_edges_and_a_span_over_midnight_excludes_them(float from, float to, float hour, bool holds)
        => Assert.Equal(holds, IsTimeOfDay.Holds(from, to, hour / 24.0));

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Monsters_on_the_map_hold_up_to_the_count(int alive, bool holds)
    {
        using var stage = new combat.CombatStage();
        const string dog = "assets/Resources/AI/Creatures/Dog.object";
        var template = new SceneObject("Template");
        // An inactive template must stay out of the count: with it, three dogs would make 4 and
        // the case that has to hold would fail.
        template.SetActive(false);
        template.Add<NPCSaver>().prefabPath = dog;
        for (int i = 0; i < alive; i++) new SceneObject("Dog").Add<NPCSaver>().prefabPath = dog;
        // A different prefab path, which must not add to the dogs.
        new SceneObject("Bandit").Add<NPCSaver>().prefabPath = "assets/Resources/AI/Characters/Bandit.object";
        var holder = new SceneObject("Spawner");
        var c = holder.Add<MonstersOnMapCondition>();
        c.count = 3;
        c.objectsToCheck.Add(template.Get<NPCSaver>()!);
        Assert.Equal(holds, ConditionChecker.IsSatisfied(holder, null));
        // A template listed twice counts twice.
        c.objectsToCheck.Add(template.Get<NPCSaver>()!);
        // Three dogs now make 6 and four make 8, both over the count of 3.
        Assert.False(ConditionChecker.IsSatisfied(holder, null) && alive > 1);
    }

    [Fact]
    public void The_player_distance_holds_within_its_range_and_inverse_negates_it()
    {
        using var game = TestGame.Load("TestLevel1");
        var player = Player.Instance!;
        var holder = new SceneObject("Gate");
        holder.Transform.Position = player.Transform.Position + new System.Numerics.Vector3(0, 0, 30);
        var c = holder.Add<DistanceToPlayerCondition>();
        // The gate stands 30 m from the player, right on the upper edge, which still counts; 29.9
        // below leaves it just outside.
        c.distance = new RangedFloat(0, 500, 0, 30);
        Assert.True(ConditionChecker.IsSatisfied(holder, null));
        c.inverse = true;
        Assert.False(ConditionChecker.IsSatisfied(holder, null));
        c.distance = new RangedFloat(0, 500, 0, 29.9f);
        Assert.True(ConditionChecker.IsSatisfied(holder, null));
        // Cheapest first: a failing distance stops the alternative before the time is asked.
        var obj = holder.Add<IsObjectEnabled>();
        // Inverted, this condition holds here, so the result still follows the distance alone.
        obj.invert = true;
        Assert.True(ConditionChecker.IsSatisfied(holder, null));
        c.inverse = false;
        Assert.False(ConditionChecker.IsSatisfied(holder, null));
    }
}
