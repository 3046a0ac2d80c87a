/*
 * Runs the graph steps and conditions that command characters, and checks both their effect on the
 * character and the error lines they log. A Stage sets up the test data, the world machine host
 * and a team table in which 1 and 2 are enemies, and must exist before characters are made or
 * steps run. Make and Registered build scene objects that steps find by registry id, by character
 * key or through the owner of their graph. InGraphOf gives a step such an owner, while a step made
 * with new has no graph to fall back on. Tests then call OnEnter or read IsSatisfied directly,
 * without ticking a graph.
 */
using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;
using Fallow.Game.Tests.services;
using Fallow.Game.WorldMachine;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;
using RegistryId = Fallow.Game.WorldMachine.SceneObject;
using PeacefulMove = Fallow.Game.Drelmak.MoveToPoint;
using StepMove = Fallow.Game.WorldMachine.MoveToPoint;

namespace Fallow.Game.Tests.worldmachine;

/// The steps that command characters, on characters built in code: a body with its brain, target, health and
/// peaceful behaviour, and a talking part below it.
public class CharacterStepTests
{
    /// <summary>
    /// Holds what one test needs around its characters, and takes it down again when the test's
    /// using ends. Changes counts the notices raised by TeamsInfo from the moment the constructor
    /// subscribes.
    /// </summary>
    sealed class Stage : IDisposable
    {
        public readonly TestData Data = new();
        public readonly WorldMachineHost Host = new();
        public int Changes;
        /// <summary>
        /// Kept in a field because Dispose must remove the same delegate that was added; a second
        /// lambda with the same body would not unsubscribe the first.
        /// </summary>
        readonly System.Action count;

        public Stage()
        {
            count = () => Changes++;
            ai.TeamsInfoTests.Table(new[] { 1, 2, 3, 4 }, new[] { (1, 2) });
            TeamsInfo.OnChanged += count;
            new EngineSceneObject("AI").Add<ControllerScript>();
        }

        public void Dispose()
        {
            // OnChanged is static and outlives the stage, so a handler left on it would go on
            // counting for later tests. The host and the data then go in the reverse of the order
            // in which they were created.
            TeamsInfo.OnChanged -= count;
            Host.Dispose();
            Data.Dispose();
        }
    }

    sealed class Character
    {
        public EngineSceneObject Body = null!;
        public NPC Npc = null!;
        public TargetScript Target = null!;
        public BaseScript Brain = null!;
        public PeacefulBehaviour? Peaceful;
        public HealthScript? Health;
    }

    /// A character registered under the id (its body under "<id> body" in the scene-object registry).
    static Character Make(string id, bool peaceful = true, bool health = true, bool active = true)
    {
        var body = new EngineSceneObject(id + " body");
        // The body stays inactive while its parts, ids and team are filled in, and takes its
        // requested state only at the end, when the character is complete.
        body.SetActive(false);
        Register(body, id + " body");
        // A character has two names: this key is the bare id, used by steps such as KillNPC, while
        // the registry id has " body" added and is what Ref needs. For "Warden" they are "Warden"
        // and "Warden body".
        body.Add<NPCStateSaver>().key = id;
        var brain = body.Add<BaseScript>();
        brain.myAIType = BaseScript.AIType.Custom;
        brain.myIdleBehaviour = BaseScript.IdleBehaviour.Custom;
        var target = body.Add<TargetScript>();
        // Team 3 has no enemy in the stage's table, so hostility seen in a test comes from the
        // step under test.
        target.myTeamID = 3;
        var c = new Character { Body = body, Brain = brain, Target = target };
        if (peaceful) c.Peaceful = body.Add<PeacefulBehaviour>();
        if (health) c.Health = body.Add<HealthScript>();
        // The NPC part sits on a child, not on the body. A step that starts from either object
        // therefore has to search the hierarchy to reach the other parts.
        var talk = new EngineSceneObject(id + " talk");
        talk.Transform.SetParent(body.Transform);
        c.Npc = talk.Add<NPC>();
        body.SetActive(active);
        return c;
    }

    static EngineSceneObject Registered(string name, Vector3 at)
    {
        var o = new EngineSceneObject(name);
        o.SetActive(false);
        o.Transform.Position = at;
        Register(o, name);
        o.SetActive(true);
        return o;
    }

    /// <summary>
    /// The id is a private field, so it is set by reflection. If that field is renamed, the lookup
    /// gives null and every test that registers an object fails here with a null reference.
    /// </summary>
    static void Register(EngineSceneObject o, string id)
        => typeof(RegistryId).GetField("id", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(o.Add<RegistryId>(), id);

    /// A step made in a graph that the object runs.
    static T InGraphOf<T>(EngineSceneObject? owner) where T : StateMachineObject
    {
        var graph = StateMachine.CreateStateMachine<StateMachine>("Logic");
        // The step finds its fallback character through this owner. A null owner leaves it with
        // only its own reference or id to go by.
        graph.StateMachineOwner!.GameObject = owner;
        return graph.CreateStateMachineObject<T>()!;
    }

    static SceneObjectReference Ref(string id) => new(id);
    static string[] Errors() => WorldMachineHost.Errors();

    [Fact]
    public void Each_finder_reaches_its_character()
    {
        using var stage = new Stage();
        var warden = Make("Warden");
        var runner = Make("Runner");
        var hidden = Make("Hidden", active: false);
        var post = Registered("Post", new Vector3(3, 0, 4));
        // The test gives ChangeBehaviour only a character and a type, so the place to walk to is
        // set on the runner beforehand.
        runner.Peaceful!.moveToPoint.Point = Ref("Post");

        // reference, else the graph's owner
        var change = InGraphOf<ChangeBehaviour>(runner.Body);
        change.npc = Ref("Warden body");
        change.type = PeacefulBehaviour.BehaviourType.StayStill;
        change.OnEnter(null);
        // No object is registered as "nobody", so the step falls back to the graph's owner, the
        // runner, and the warden keeps StayStill from the first run.
        change.npc = Ref("nobody");
        change.type = PeacefulBehaviour.BehaviourType.MoveToPoint;
        change.OnEnter(null);
        Assert.Equal(PeacefulBehaviour.BehaviourType.StayStill, warden.Peaceful!.TypeOfBehaviour);
        Assert.Equal(PeacefulBehaviour.BehaviourType.MoveToPoint, runner.Peaceful!.TypeOfBehaviour);

        // the owner's own character part when the reference is absent
        var fraction = InGraphOf<ChangeFraction>(runner.Npc.Object);
        fraction.fractionToBeSet = new FractionReference(4);
        fraction.OnEnter(null);
        Assert.Equal(4, runner.Target.myTeamID);

        // reference only: nothing without it
        var stay = InGraphOf<ChangeStayStillPoint>(warden.Body);
        stay.target = Ref("Post");
        stay.OnEnter(null);
        Assert.Null(warden.Peaceful.stayStill.Target!.Object);
        stay.npc = Ref("Warden body");
        stay.OnEnter(null);
        Assert.Same(post, warden.Peaceful.stayStill.Target!.Object);

        // registry by id
        var status = InGraphOf<ChangeNPCFailGameStatus>(null);
        // This is the character key, not the registry id "Runner body". The graph has no owner, so
        // the key alone must lead to the runner, and only the flag for the chosen change type may
        // turn true.
        status.characterId = "Runner";
        status.changeType = ChangeNPCFailGameStatus.ChangeType.FailOnDeath;
        status.newState = true;
        status.OnEnter(null);
        Assert.True(runner.Target.canFailGameOnDeath);
        Assert.False(runner.Target.canFailGameOnHit);

        // scan by id: an inactive character is not taken
        var kill = InGraphOf<KillNPC>(null);
        kill.key = "Hidden";
        kill.OnEnter(null);
        Assert.Equal(new[] { "There are no NPC", "No npc Hidden was found" }, Errors());
        Assert.Equal(100, hidden.Health!.health);

        var anchor = InGraphOf<SetNewWanderAnchor>(warden.Body);
        anchor.anchor = Ref("Post");
        anchor.OnEnter(null);
        Assert.Equal(new Vector3(3, 0, 4), warden.Peaceful.wanderBehaviour.initialPosition);
    }

    /// <summary>
    /// Each key selects an arm of the switch in the test below. "start no player" has no arm of its
    /// own and lands in the default one, so a new row needs a new arm or it will run that
    /// StartDialogue step instead.
    /// </summary>
    public static TheoryData<string, string[]> Failures => new()
    {
        { "status no id", new[] { "You should enter character id" } },
        { "status unknown", new[] { "There are no NPC with character id Ghost" } },
        { "status no target", new[] { "NPC has no target script attached" } },
        { "behaviour", new[] { "Character not found. Can't change behaviour" } },
        { "stay no npc", new[] { "There are no NPC" } },
        { "stay no behaviour", new[] { "There are no behaviour" } },
        { "weapon", new[] { "There are no NPC" } },
        { "kill no health", new[] { "No health on NPC" } },
        { "move no npc", new[] { "There are no NPC" } },
        { "move no target", new[] { "There are no target" } },
        { "move no behaviour", new[] { "There are no behaviour" } },
        { "wander", new[] { "Character not found. Can't change behaviour" } },
        { "kill allowed no health", new[] { "There are no behaviour" } },
        { "run on alert", new[] { "There are no BaseScript" } },
        { "trade", new[] { "There are no window to lock trading" } },
        { "force none", new[] { "There are no such NPC" } },
        { "force bare", new[] { "This NPC doesn't contain base script" } },
        { "start no id", new[] { "No NPC id provided" } },
        { "start unknown", new[] { "No NPC with id found Ghost" } },
        { "start no player", new[] { "No player found" } },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_step_missing_its_character_or_part_gives_its_lines_and_does_nothing(string what, string[] errors)
    {
        using var stage = new Stage();
        // Three incomplete characters cover the rows: Plain has a brain, a target and an NPC but
        // no peaceful behaviour or health, Bare is registered with no character parts, and Lone
        // has a key and an NPC but no TargetScript.
        Make("Plain", peaceful: false, health: false);
        Registered("Post", Vector3.Zero);
        var bare = Registered("Bare", Vector3.Zero);
        var lone = new EngineSceneObject("Lone");
        lone.SetActive(false);
        lone.Add<NPCStateSaver>().key = "Lone";
        lone.Add<NPC>();
        lone.SetActive(true);
        // The rows also fix the order of the checks. In "move no target" Plain lacks its peaceful
        // behaviour as well, yet only the missing target is reported, so StepMove looks at the
        // target before the behaviour.
        IOnEnterHandler step = what switch
        {
            "status no id" => new ChangeNPCFailGameStatus(),
            "status unknown" => new ChangeNPCFailGameStatus { characterId = "Ghost" },
            "status no target" => new ChangeNPCFailGameStatus { characterId = "Lone" },
            "behaviour" => InGraphOf<ChangeBehaviour>(bare),
            "stay no npc" => new ChangeStayStillPoint { npc = Ref("Bare") },
            "stay no behaviour" => new ChangeStayStillPoint { npc = Ref("Plain body") },
            "weapon" => new ChangeWeaponState(),
            "kill no health" => new KillNPC { key = "Plain" },
            "move no npc" => new StepMove { target = Ref("Post") },
            "move no target" => new StepMove { npc = Ref("Plain body") },
            "move no behaviour" => new StepMove { npc = Ref("Plain body"), target = Ref("Post") },
            "wander" => InGraphOf<SetNewWanderAnchor>(null),
            "kill allowed no health" => new SetKillAlowementState { npc = Ref("Plain body") },
            "run on alert" => InGraphOf<SetRunOnAlertState>(bare),
            "trade" => new SetTradeState(),
            "force none" => new ForceStartDialogue(),
            "force bare" => new ForceStartDialogue { npc = Ref("Bare") },
            "start no id" => new StartDialogue { npcID = new StringVariable() },
            "start unknown" => new StartDialogue { npcID = new StringVariable { Value = "Ghost" } },
            _ => new StartDialogue { npcID = new StringVariable { Value = "Plain" } },
        };
        step.OnEnter(null);
        // The whole list is compared, so a step that logged its line and then went on to log
        // another would fail.
        Assert.Equal(errors, Errors());
    }

    [Fact]
    public void Team_aggressiveness_changes_the_listed_teams_and_raises_the_notice_once()
    {
        using var stage = new Stage();
        // Taken once and read after each step, so the steps must change this same table in place.
        var table = TeamsInfo.Info;
        // With no teams listed there is no relation to change, and the step still raises its own
        // notice.
        new ChangeFractionAggressiveness { fractionToBeSet = new FractionReference(3) }.OnEnter(null);
        Assert.Equal(1, stage.Changes);

        stage.Changes = 0;
        new ChangeFractionAggressiveness { fractionToBeSet = new FractionReference(2), fractions = { new(3), new(4) } }.OnEnter(null);
        Assert.True(table.IsEnemy(3, 2) && table.IsEnemy(4, 2));

        stage.Changes = 0;
        new ChangeFractionAggressiveness { fractionToBeSet = new FractionReference(2), makeEnemy = false, fractions = { new(3), new(1) } }.OnEnter(null);
        Assert.False(table.IsEnemy(3, 2) || table.IsEnemy(1, 2));
        Assert.True(table.IsEnemy(4, 2));
        // Teams 3 and 1 are both listed, but each is changed only towards team 2; their relation
        // to each other stays as it was.
        Assert.False(table.IsEnemy(1, 3));
        Assert.Equal(3, stage.Changes);   // two friendships and the step's own notice
    }

    [Fact]
    public void Moving_to_a_point_restarts_a_character_already_walking()
    {
        using var stage = new Stage();
        var c = Make("Walker");
        Registered("A", new Vector3(5, 0, 0));
        Registered("B", new Vector3(0, 0, 7));
        var move = new StepMove { npc = Ref("Walker body"), target = Ref("A"), shouldRun = true };
        move.OnEnter(null);
        // This is the peaceful behaviour that does the walking, not the step of the same name,
        // which only sets it up.
        var walk = (PeacefulMove)c.Peaceful!.GetBehaviour(PeacefulBehaviour.BehaviourType.MoveToPoint)!;
        c.Peaceful.EachFrame();
        Assert.Equal(new Vector3(5, 0, 0), c.Peaceful.TargetVector);
        Assert.True(walk.ShouldRun);

        move.target = Ref("B");
        // The character is already in MoveToPoint, so the type looks the same before and after.
        // Only the new target vector after the next frame shows that the walk was restarted
        // towards B.
        move.OnEnter(null);
        Assert.Equal(PeacefulBehaviour.BehaviourType.MoveToPoint, c.Peaceful.TypeOfBehaviour);
        c.Peaceful.EachFrame();
        Assert.Equal(new Vector3(0, 0, 7), c.Peaceful.TargetVector);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Alert_and_engage_answers_follow_the_brain_and_the_inversion()
    {
        using var stage = new Stage();
        Make("Guard");
        // The answer is the brain's state, flipped when invert is set. An unknown id counts as not
        // alerted and not engaging, so Ghost gives false, or true when inverted.
        Assert.False(new IsAlerted { id = "Guard" }.IsSatisfied);
        Assert.True(new IsAlerted { id = "Guard", invert = true }.IsSatisfied);
        Assert.True(new IsAlerted { id = "Ghost", invert = true }.IsSatisfied);
        Assert.False(new IsAlerted { id = "Ghost" }.IsSatisfied);
        Assert.True(new IsEngaging { id = "Ghost", invert = true }.IsSatisfied);
        Assert.True(new IsEngaging { id = "Guard", invert = true }.IsSatisfied);
        // Unlike the steps that look up a missing character, these conditions log nothing for the
        // unknown Ghost.
        Assert.Empty(Errors());
    }

    /// <summary>
    /// Teams 1 and 2 are the table's only enemy pair, so 1 and 3 count as friends. A refused check
    /// answers false for both compare types, so false for one does not imply true for the other.
    /// The value 7 lies outside the enum and reaches the unknown-type branch.
    /// </summary>
    [Theory]
    [InlineData(1, 2, CheckFractionRelation.CompareType.IsEnemyWith, true, null)]
    [InlineData(1, 2, CheckFractionRelation.CompareType.IsFriendWith, false, null)]
    [InlineData(1, 3, CheckFractionRelation.CompareType.IsFriendWith, true, null)]
    [InlineData(2, 2, CheckFractionRelation.CompareType.IsEnemyWith, false, "Can't compare relations with the same frations")]
    [InlineData(2, 2, CheckFractionRelation.CompareType.IsFriendWith, false, "Can't compare relations with the same frations")]
    [InlineData(-1, 2, CheckFractionRelation.CompareType.IsFriendWith, false, "Fractions to check has not been set correctly")]
    [InlineData(1, 3, (CheckFractionRelation.CompareType)7, false, "Unkown compare type")]
    public void Team_relations_are_compared_and_one_team_on_both_sides_is_refused(int first, int second, CheckFractionRelation.CompareType kind, bool answer, string? error)
    {
        using var stage = new Stage();
        var check = new CheckFractionRelation { firstFraction = new(first), secondFraction = new(second), compareType = kind };
        Assert.Equal(answer, check.IsSatisfied);
        Assert.Equal(error is null ? Array.Empty<string>() : new[] { error }, Errors());
    }

    [Fact]
    public void Personal_relations_weapon_pose_and_kill_permission_reach_the_owner()
    {
        using var stage = new Stage();
        var c = Make("Guard");
        var relation = InGraphOf<SetPersonalRelation>(c.Body);
        relation.fractionToBeChanged = new FractionReference(1);
        relation.actionType = SetPersonalRelation.ActionType.MakeEnemies;
        relation.OnEnter(null);
        Assert.True(c.Target.IsPersonalEnemy(1));
        // Removing the bias must leave the team neither a personal enemy nor a personal friend,
        // rather than turning one into the other.
        relation.actionType = SetPersonalRelation.ActionType.RemoveBias;
        relation.OnEnter(null);
        Assert.False(c.Target.IsPersonalEnemy(1) || c.Target.IsPersonalFriend(1));

        var allowed = InGraphOf<SetKillAlowementState>(c.Body);
        allowed.state = true;
        allowed.OnEnter(null);
        Assert.True(c.Health!.isAllowedToBeKilled);
        var run = InGraphOf<SetRunOnAlertState>(c.Body);
        run.OnEnter(null);
        Assert.False(c.Brain.runOnAlert);

        // Made without a graph, this step has no owner and reaches the guard by its key alone.
        new KillNPC { key = "Guard" }.OnEnter(null);
        Assert.Equal(0, c.Health.health);
        Assert.Empty(Errors());
    }
}
