/*
 * Exercises how references find a database variable by id, and how steps, changer components and
 * conditions read or change it. Each test builds a World with one database and one quest holder,
 * then takes fresh references from Ref. Steps act in OnEnter, changers in Change and conditions in
 * IsSatisfied, and all of them meet in the holder's run-time copy, which the World's properties
 * read back. Logged errors pile up during a test, so a later check of the error list also contains
 * the messages from earlier parts of the same test.
 */
using Fallow.Game.QuestSystem;
using Fallow.Game.WorldMachine;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.Tests.worldmachine;

/// Database references resolved against the quest holder's run-time copies, and the steps, changer
/// components and object conditions built on them.
public class DatabaseStepTests
{
    /// <summary>
    /// Expected results are worked out from these starting values: kills 10, flag true, ids [1] and
    /// names ["a"]. Changing one of them shifts the numbers in the tests below.
    /// </summary>
    const string Variables = """
        [ { "id": "kills", "typeName": "IntegerDatabaseVariable", "serialized": { "value": 10 } },
          { "id": "flag", "typeName": "BoolDatabaseVariable", "serialized": { "value": true } },
          { "id": "ids", "typeName": "IntegerDatabaseSet", "serialized": { "set": [1] } },
          { "id": "names", "typeName": "StringDatabaseSet", "serialized": { "set": ["a"] } } ]
        """;

    sealed class World : IDisposable
    {
        public readonly QuestWorld W = new();
        public readonly WorldMachineDatabase Db;
        public readonly PlayerQuestsHolder Holder;

        public World()
        {
            // The database exists before the holder is made, and the holder is what
            // GetDatabase("World") is asked on.
            Db = W.Database("World", Variables);
            Holder = W.Holder();
        }

        /// <summary>
        /// A new reference each time, so nothing remembered by one reference can hide a change from
        /// the next.
        /// </summary>
        public DatabaseVaribleReference Ref(string id) => new(Db, id);
        /// <summary>
        /// The cast makes a wrong kind of variable throw, and a missing one throws on Value, so a
        /// broken lookup ends the test instead of reading as 0.
        /// </summary>
        public int Kills => ((IntegerDatabaseVariable)Ref("kills").Variable!).Value;
        public bool Flag => ((BoolDatabaseVariable)Ref("flag").Variable!).Value;
        public List<int> Ids => ((IntegerDatabaseSet)Ref("ids").Variable!).set;
        public List<string> Names => ((StringDatabaseSet)Ref("names").Variable!).set;
        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void A_reference_looks_its_variable_up_once_until_the_holder_reloads_its_databases()
    {
        using var w = new World();
        var reference = w.Ref("kills");
        var first = reference.Variable;
        w.Holder.GetDatabase("World")!["kills"] = null;     // the answer is not looked up again
        Assert.Same(first, reference.Variable);
        // Load builds the copies anew. The entry set to null above is back as a different object,
        // so the remembered answer has to be given up here.
        w.Holder.Load();
        var fresh = reference.Variable;
        Assert.NotSame(first, fresh);
        Assert.Same(w.Holder.GetDatabase("World")!["kills"], fresh);

        // Asking for the variable directly and then through a condition leaves a single message:
        // the lookup itself is silent and the condition reports the failure.
        var missing = w.Ref("nothing");
        Assert.Null(missing.Variable);
        Assert.False(new CheckDatabaseBool { variable = missing }.IsSatisfied);
        Assert.Equal(new[] { "Can't get variable" }, WorldMachineHost.Errors());
        // A reference with neither database nor id resolves to null instead of throwing.
        Assert.Null(new DatabaseVaribleReference().Variable);
        Assert.Null(w.Holder.GetDatabase("Nowhere"));
    }

    /// <summary>
    /// A reference that compared only the counter would go on serving the destroyed holder's copy,
    /// because the new holder reaches the same number. It has to notice that the holder itself is
    /// another one.
    /// </summary>
    [Fact]
    public void A_reference_resolves_again_against_a_new_holder_whose_counter_has_come_round_to_the_same_number()
    {
        using var w = new World();
        var reference = w.Ref("kills");
        var old = reference.Variable;
        int state = w.Holder.DatabasesState;
        // The old holder goes before the next is made, so the two never stand side by side and the
        // reference can only find the new one.
        Fallow.Engine.Scene.EngineObject.DestroyNow(w.Holder.Object);
        var next = w.W.Holder();
        // Checks the premise: if the numbers differed, the lines below would pass without testing
        // the coincidence.
        Assert.Equal(state, next.DatabasesState);
        Assert.NotSame(old, reference.Variable);
        Assert.Same(next.GetDatabase("World")!["kills"], reference.Variable);
    }

    // A number outside the named three is a multiple: 3 adds three times the value, −2 takes twice.
    public static TheoryData<bool, int, int, int> IntegerChanges => new()
    {
        { false, 1, 5, 15 }, { false, -1, 5, 5 }, { false, 0, 5, 5 }, { false, 3, 5, 25 },
        { true, 1, 5, 15 }, { true, -1, 5, 5 }, { true, 0, 5, 5 }, { true, -2, 5, 0 },
        { false, 2, int.MaxValue, 8 },   // 32-bit arithmetic wraps
    };

    /// <summary>
    /// Type 0 stores the value itself and other numbers give 10 + type × value. So 3 gives 10 + 15
    /// = 25 and −2 gives 10 − 10 = 0. In the last row 2 × 2147483647 wraps to −2, and 10 − 2 = 8.
    /// </summary>
    [Theory]
    [MemberData(nameof(IntegerChanges))]
    public void Integer_changes_set_or_add_the_change_type_times_the_value(bool component, int changeType, int value, int expected)
    {
        using var w = new World();
        // Changer component and step have separate ChangeType enums, so the same number is cast to
        // each and both must follow the same arithmetic.
        if (component)
        {
            var changer = new EngineSceneObject("changer").Add<DatabaseIntegerChanger>();
            changer.variable = w.Ref("kills");
            changer.changeType = (DatabaseIntegerChanger.ChangeType)changeType;
            changer.value = value;
            changer.Change();
        }
        else new SetIntegerDatabaseAction { variable = w.Ref("kills"), changeType = (SetIntegerDatabaseAction.ChangeType)changeType, value = value }.OnEnter(null);
        Assert.Equal(expected, w.Kills);
        Assert.Empty(WorldMachineHost.Errors());
    }

    [Fact]
    public void Flags_toggle_and_sets_keep_one_of_each_member()
    {
        using var w = new World();
        // One step object is entered twice. It flips the stored value each time, so the flag goes
        // from true to false and back to true.
        var toggle = new SetBoolDatabaseAction { variable = w.Ref("flag"), changeType = SetBoolDatabaseAction.ChangeType.Toggle };
        toggle.OnEnter(null);
        Assert.False(w.Flag);
        toggle.OnEnter(null);
        Assert.True(w.Flag);
        // 3 is outside the named change types: the flag keeps its value and the number is logged.
        new SetBoolDatabaseAction { variable = w.Ref("flag"), changeType = (SetBoolDatabaseAction.ChangeType)3 }.OnEnter(null);
        Assert.True(w.Flag);
        Assert.Equal(new[] { "Unknown change type 3" }, WorldMachineHost.Errors());

        // With no change type given the step adds. Entering it twice leaves one 7, and removing 8,
        // which is not in the set, neither changes anything nor logs, so [1] ends as [1, 7].
        var add7 = new SetIntegerSetDatabaseAction { variable = w.Ref("ids"), value = 7 };
        add7.OnEnter(null);
        add7.OnEnter(null);
        new SetIntegerSetDatabaseAction { variable = w.Ref("ids"), value = 8, changeType = SetIntegerSetDatabaseAction.ChangeType.Remove }.OnEnter(null);
        Assert.Equal(new[] { 1, 7 }, w.Ids);
        // The step turns ["a"] into ["a", "b"] and the component then takes "a" out, which shows
        // that both work on the same stored set.
        new SetStringSetDatabaseAction { variable = w.Ref("names"), value = "b" }.OnEnter(null);
        var remove = new EngineSceneObject("changer").Add<DatabaseStringSetChanger>();
        remove.variable = w.Ref("names");
        remove.value = "a";
        remove.changeType = DatabaseStringSetChanger.ChangeType.Remove;
        remove.Change();
        Assert.Equal(new[] { "b" }, w.Names);

        // Another number changes nothing; only the changer component says so.
        new SetStringSetDatabaseAction { variable = w.Ref("names"), value = "c", changeType = (SetStringSetDatabaseAction.ChangeType)5 }.OnEnter(null);
        remove.changeType = (DatabaseStringSetChanger.ChangeType)5;
        remove.Change();
        Assert.Equal(new[] { "b" }, w.Names);
        // The message about 3 is left over from the flag step above; the one about 5 comes from
        // the changer.
        Assert.Equal(new[] { "Unknown change type 3", "Unknown change type 5" }, WorldMachineHost.Errors());

        // The wrong kind of variable is not found.
        new SetIntegerDatabaseAction { variable = w.Ref("flag") }.OnEnter(null);
        new SetIntegerSetDatabaseAction { variable = w.Ref("names") }.OnEnter(null);
        // The range skips the two messages already checked, leaving one for each step whose
        // variable has the wrong kind.
        Assert.Equal(new[] { "Can't change variable. Not found", "Can't change variable. Not found" }, WorldMachineHost.Errors()[2..]);
    }

    [Fact]
    public void Conditions_compare_and_test_membership()
    {
        using var w = new World();
        // The stored 10 stands on the left of the comparison: Less with 11 asks whether 10 < 11.
        // Nothing here writes to the variable, so the order of the checks matters only for the
        // logged messages.
        bool Int(CheckDatabaseInteger.CompareType t, int v) => new CheckDatabaseInteger { variable = w.Ref("kills"), compareType = t, value = v }.IsSatisfied;
        Assert.True(Int(CheckDatabaseInteger.CompareType.Less, 11));
        Assert.False(Int(CheckDatabaseInteger.CompareType.Less, 10));
        Assert.True(Int(CheckDatabaseInteger.CompareType.LessOrEqual, 10));
        Assert.True(Int(CheckDatabaseInteger.CompareType.NotEqual, 9));
        Assert.True(Int(CheckDatabaseInteger.CompareType.Equal, 10));
        Assert.True(Int(CheckDatabaseInteger.CompareType.GreaterOrEqual, 10));
        Assert.False(Int(CheckDatabaseInteger.CompareType.Greater, 10));
        Assert.False(Int((CheckDatabaseInteger.CompareType)9, 10));
        // With no compare type given, the flag condition asks for true and the set conditions ask
        // for presence.
        Assert.True(new CheckDatabaseBool { variable = w.Ref("flag") }.IsSatisfied);
        Assert.False(new CheckDatabaseBool { variable = w.Ref("flag"), compareType = CheckDatabaseBool.CompareType.False }.IsSatisfied);
        Assert.True(new CheckDatabaseIntSet { variable = w.Ref("ids"), value = 1 }.IsSatisfied);
        Assert.True(new CheckDatabaseStringSet { variable = w.Ref("names"), value = "z", compareType = CheckDatabaseStringSet.CompareType.Absent }.IsSatisfied);
        Assert.False(new CheckDatabaseStringSet { variable = w.Ref("names"), value = "a", compareType = (CheckDatabaseStringSet.CompareType)2 }.IsSatisfied);
        // Compares the number of members, here the single "a", with the value.
        Assert.True(new CheckDatabaseSetCount { variable = w.Ref("names"), value = 1, compareType = CheckDatabaseSetCount.CompareType.Equals }.IsSatisfied);
        Assert.False(new CheckDatabaseSetCount { variable = w.Ref("names"), value = 1, compareType = (CheckDatabaseSetCount.CompareType)4 }.IsSatisfied);
        // An integer has no members to count, so it is reported as a variable that can't be got
        // and the condition fails.
        Assert.False(new CheckDatabaseSetCount { variable = w.Ref("kills") }.IsSatisfied);
        // Four of the checks above fail on an unnamed compare type or a wrong kind of variable,
        // yet there are three messages: one of the unnamed types is answered with false in
        // silence.
        Assert.Equal(new[] { "Unknown compare", "Unknown operation", "Can't get variable" }, WorldMachineHost.Errors());
    }

    /// <summary>
    /// The first number is stored in the variable and the second is the condition's other side, so
    /// 2 against 3 fails GreaterOrEqual. None has no flag that could hold, which makes it false
    /// even for equal numbers.
    /// </summary>
    [Theory]
    [InlineData(DatabaseIntegerCondition.CompareType.GreaterOrEqual, 3, 3, true)]
    [InlineData(DatabaseIntegerCondition.CompareType.GreaterOrEqual, 4, 3, true)]
    [InlineData(DatabaseIntegerCondition.CompareType.GreaterOrEqual, 2, 3, false)]
    [InlineData(DatabaseIntegerCondition.CompareType.LessOrEqual, 3, 3, true)]
    [InlineData(DatabaseIntegerCondition.CompareType.Less, 3, 3, false)]
    [InlineData(DatabaseIntegerCondition.CompareType.Greater, 4, 3, true)]
    [InlineData(DatabaseIntegerCondition.CompareType.Equal, 3, 3, true)]
    [InlineData(DatabaseIntegerCondition.CompareType.None, 3, 3, false)]
    public void The_integer_object_condition_reads_its_flags(DatabaseIntegerCondition.CompareType type, int value, int other, bool holds)
    {
        // The value is written through one reference and read through another; that works because
        // both resolve to the same run-time copy.
        using var w = new World();
        ((IntegerDatabaseVariable)w.Ref("kills").Variable!).Value = value;
        var condition = new EngineSceneObject("c").Add<DatabaseIntegerCondition>();
        // Checked before the type is assigned, to pin what a newly added component starts with.
        Assert.Equal(DatabaseIntegerCondition.CompareType.GreaterOrEqual, condition.type);
        condition.variableToCheck = w.Ref("kills");
        condition.type = type;
        condition.other = other;
        Assert.Equal(holds, condition.IsSatisfied());
    }

    [Fact]
    public void Object_conditions_never_block_when_unset_and_fail_on_a_broken_reference()
    {
        using var w = new World();
        var flag = new EngineSceneObject("c").Add<DatabaseBoolCondition>();
        // With no variable assigned the condition counts as satisfied, so a component left blank
        // holds nothing up.
        Assert.True(flag.IsSatisfied());
        Assert.Equal(100, flag.Complexity);
        flag.variableToCheck = w.Ref("flag");
        flag.type = DatabaseBoolCondition.CompareType.False;
        Assert.False(flag.IsSatisfied());
        // The type is still False here. If a set that can't be read as a flag counted as false,
        // the condition would hold; it must fail instead.
        flag.variableToCheck = w.Ref("ids");
        Assert.False(flag.IsSatisfied());
    }

    [Fact]
    public void A_reference_rebuilt_from_saved_ids_checks_database_and_variable()
    {
        using var w = new World();
        Assert.False(DatabaseVaribleReference.GetReference("", "kills")!.IsSet);
        var rebuilt = DatabaseVaribleReference.GetReference("World", "kills")!;
        Assert.Same(w.Db, rebuilt.Database);
        // The clone has to keep both database and id, since it is the clone that resolves the
        // variable and finds the starting 10.
        Assert.Equal(10, ((IntegerDatabaseVariable)rebuilt.Clone().Variable!).Value);
        Assert.True(DatabaseVaribleReference.GetReference("World", "")!.IsSet);
        // An id that names no database, or no variable in a known one, gives null and one logged
        // line, so a caller has to check the result before using it.
        Assert.Null(DatabaseVaribleReference.GetReference("Nowhere", "kills"));
        Assert.Null(DatabaseVaribleReference.GetReference("World", "nothing"));
        Assert.Equal(new[] { "Error while deserializing database with id: Nowhere", "No variable nothing in database World" }, WorldMachineHost.Errors());
    }
}
