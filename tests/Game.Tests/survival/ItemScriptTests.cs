/*
 * Checks item effect scripts from their source text to their effect on the player. The compile
 * tests build an executor in the Empty level and inspect the variables and commands it makes of a
 * text. The running tests load TestLevel1, wait until the item database is ready, set the health
 * to 20 and put a compiled clone into the executor's running list; the effect is then read as the
 * change of health or other meters over a known number of frames. Errors are read from a static
 * log, so two tests clear it after loading and before they count. The save tests go through the
 * static save store, writing or removing the executor's entry and loading it again.
 */
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using static Fallow.Game.ScriptExecutor;

namespace Fallow.Game.Tests.survival;

/// Item effect scripts: the text format and its compiler, and running, sharing, pausing and saving scripts on
/// the player of TestLevel1.
public class ItemScriptTests
{
    /// <summary>
    /// The name becomes the key in Precompiled and is what an include line looks for.
    /// </summary>
    static TextAsset Source(string name, string text) => new(text) { Name = name };

    /// <summary>
    /// The caller owns the returned game and has to dispose of it. Without sources the executor can
    /// still compile a text passed to CompileScript.
    /// </summary>
    static (TestGame game, ScriptExecutor executor) Compiler(params TextAsset[] sources)
    {
        var game = TestGame.Load("Empty");
        var executor = new SceneObject("Executor", game.Scene).Add<ScriptExecutor>();
        executor.UseSources(sources.ToList());
        return (game, executor);
    }

    /// <summary>
    /// Writes an absent parameter or time as "-", which keeps it apart from an empty one:
    /// "Heal(,-):-" has an empty first parameter, an absent last one and no time.
    /// </summary>
    static string Shape(Command c) => $"{c.commandName}({string.Join(",", c.parameters.Select(p => p ?? "-"))}):{c.time ?? "-"}";

    [Fact]
    public void The_worked_example_compiles_into_its_variables_and_commands()
    {
        var (game, executor) = Compiler();
        using var _ = game;
        var script = executor.CompileScript("{ dose = 30 : radiation; period = 1 0; }\nDeradiate(dose):period;\nWait():5;\nHeal(20):2;\n", "Antirad")!;
        Assert.Equal("Antirad", script.scriptName);
        // Blanks inside a value are dropped, so "1 0" reads as 10, and a variable without a colon
        // gets NoType.
        Assert.Equal(new[] { ("dose", "30", "radiation"), ("period", "10", VariableData.NoType) },
            script.variables.Select(v => (v.name, v.value, v.type)));
        Assert.Equal(3, script.commands.Count);   // the line break after the last ";" adds nothing
        // Variable names are still unresolved after compiling. The time is added as the last
        // parameter, and empty brackets still count as one empty parameter before it, hence
        // "Wait(,5)".
        Assert.Equal(new[] { "Deradiate(dose,period):period", "Wait(,5):5", "Heal(20,2):2" }, script.commands.Select(Shape));
        Assert.Empty(TestGame.Errors());
    }

    [Theory]
    [InlineData("Heal(20):5 ;", "Heal(20,5):5")]        // a blank before the ";" keeps the time
    [InlineData("He al(2 0):\t5\r\n;", "Heal(20,5):5")]
    [InlineData("Heal(20);", "Heal(20,-):-")]          // no colon: an absent time ends the parameters
    [InlineData("Heal(20):;", "Heal(20,-):-")]
    [InlineData("Heal();", "Heal(,-):-")]
    public void The_time_is_the_text_after_the_colon_without_blanks(string commands, string expected)
    {
        var (game, executor) = Compiler();
        using var _ = game;
        // The empty block in front is needed: a text without a variables block does not compile,
        // as NoBlock shows below.
        var command = Assert.Single(executor.CompileScript("{}" + commands, "T")!.commands);
        Assert.Equal(expected, Shape(command));
    }

    [Fact]
    public void A_colon_without_a_type_gives_no_type_rather_than_the_last_one()
    {
        // Three cases in one text: a type, a colon with nothing behind it (null) and no colon
        // (NoType). With "b" after a typed variable, a type carried over from "a" would show as
        // "heal".
        var variables = VariableData.Parse("{ a = 1 : heal; b = 2 : ; c = 3; }");
        Assert.Equal(new[] { "heal", null, VariableData.NoType }, variables.Select(v => v.type));
    }

    [Fact]
    public void Faulty_scripts_are_stored_absent_with_their_line_and_the_others_compile()
    {
        // The order matters: the second "Empty" comes after the first, and "Last" comes after the
        // faulty sources to show that they do not stop the run. The blanks around the included
        // name are ignored.
        var (game, executor) = Compiler(
            Source("Empty", "{}Heal(1):1;"),
            Source("NoBlock", "Heal(1):1;"),
            Source("Medkit", "include:  Empty "),
            Source("Lost", "include:Nowhere"),
            Source("Empty", "{}Heal(2):1;"),
            Source("Last", "{ a = 1; }Heal(a):1;"));
        using var _ = game;
        var map = executor.Precompiled;
        // Six sources give five keys in source order. A source that failed keeps its key with a
        // null value, so a known but faulty script differs from an unknown one.
        Assert.Equal(new[] { "Empty", "NoBlock", "Medkit", "Lost", "Last" }, map.Keys);
        Assert.Empty(map["Empty"]!.variables);
        Assert.Equal("1", map["Empty"]!.commands[0].parameters[0]);   // the first of two duplicates stays
        Assert.Null(map["NoBlock"]);
        Assert.Null(map["Lost"]);
        Assert.Equal("Empty", map["Medkit"]!.scriptName);             // found under its own name, named after the included one
        Assert.Single(map["Last"]!.commands);
        var errors = TestGame.Errors();
        Assert.Contains(errors, e => e.StartsWith("No closing bracket in variables block") && e.Contains("NoBlock"));
        Assert.Contains(errors, e => e.StartsWith("Variables part of the script is not correct") && e.Contains("NoBlock"));
        Assert.Contains("Not found include called: Nowhere", errors);
        Assert.Contains(errors, e => e.Contains("\"Empty\"") && e.Contains("second is skipped"));
    }

    [Fact]
    public void Every_effect_text_of_the_catalogue_names_a_script_that_compiles()
    {
        var (game, executor, _) = Level();
        using var __ = game;
        var names = Inventory.AllItems.OfType<DrugItem>().Select(d => d.ScriptName).Distinct().ToList();
        // Keeps the loop below from passing on an empty list of names.
        Assert.Contains("Bandage", names);
        foreach (var name in names) Assert.NotNull(executor.GetScript(name));
        // Covers the scripts that no item names as well.
        Assert.All(executor.Precompiled, p => Assert.NotNull(p.Value));
        Assert.Empty(TestGame.Errors());
    }

    // ---- running

    static (TestGame game, ScriptExecutor executor, FPPlayerDamageHandler health) Level(float delta = 0.25f)
    {
        // The delta is the length of a frame in seconds. At 0.25 a command of one second takes
        // four frames, so the expected gains are whole numbers.
        var game = TestGame.Load("TestLevel1", delta);
        var player = game.Player.Object;
        var executor = player.Executor!;
        // A level without an item database counts as ready, otherwise the wait would run into its
        // limit.
        Assert.True(game.RunUntil(() => ItemDatabase.Instance == null || ItemDatabase.Instance.Ready, 5));
        game.Step(2);   // the reload has loaded (an empty list) before a test starts scripts
        var health = player.DamageHandler!;
        health.SetCurrentHealth(20);
        return (game, executor, health);
    }

    /// <summary>
    /// Goes round ExecuteScript and the precompiled map, so a test can run a text of its own. The
    /// name given here is the one in the "Error in script Test" lines that the tests count.
    /// </summary>
    static void Start(ScriptExecutor executor, string text) => executor.scripts.Add(executor.CompileScript(text, "Test")!.Clone());

    /// <summary>
    /// Returns one difference per frame, negative where the health fell, so both the pace and the
    /// sum of an effect can be checked.
    /// </summary>
    static List<float> HealthPerFrame(TestGame game, FPPlayerDamageHandler health, int frames)
    {
        var gains = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            float before = health.CurrentHealth;
            game.Step();
            gains.Add(health.CurrentHealth - before);
        }
        return gains;
    }

    [Fact]
    public void A_command_spreads_its_amount_over_its_time_and_two_scripts_share_each_frame()
    {
        var (game, executor, health) = Level();
        using var _ = game;
        Start(executor, "{}Heal(8):1;");
        // Each frame gives 8 * 0.25 / 1 = 2. After four frames the time is used up, and the script
        // leaves the list.
        Assert.Equal(new[] { 2f, 2f, 2f, 2f, 0f }, HealthPerFrame(game, health, 5));
        Assert.Empty(executor.Scripts);

        Start(executor, "{}Heal(8):1;");
        Start(executor, "{}Heal(8):1;");
        // Sharing does not lengthen the scripts: both end after four frames, so two heals of 8
        // give 8 together and not 16.
        Assert.Equal(new[] { 2f, 2f, 2f, 2f, 0f }, HealthPerFrame(game, health, 5));   // 1 each, not 2 each

        Start(executor, "{}Heal(8):0;");   // no positive time: the whole value once
        Start(executor, "{}Heal(4);");
        // 8 / 2 + 4 / 2 = 6. A command without a time acts like one with a time of 0.
        Assert.Equal(new[] { 6f, 0f }, HealthPerFrame(game, health, 2));   // each halved while both run
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void A_wait_holds_the_next_commands_for_its_time()
    {
        var (game, executor, health) = Level();
        using var _ = game;
        Start(executor, "{ t = 5; }Wait():t;Heal(8):1;");
        var gains = HealthPerFrame(game, health, 26);
        // The index counts from 0, so 21 is the 22nd frame. The heal fills the indexes 21 to 24,
        // which the 26 recorded frames cover.
        int first = gains.FindIndex(g => g > 0);
        Assert.Equal(21, first);   // the wait's frame, 20 frames of 0.25 s, then the heal starts
        Assert.Equal(8f, gains.Sum(), 3);
    }

    [Fact]
    public void Damage_energy_and_the_consuming_ratio_follow_their_commands()
    {
        var (game, executor, health) = Level();
        using var _ = game;
        var player = game.Player.Object;
        var hits = new List<DamageInfo>();
        health.OnDamage.AddListener(hits.Add);
        player.EnergyHandler.ChangeEnergy(50);
        // A damage type may be given by a variable holding the member's name or directly by its
        // number, here 9 for Heat.
        Start(executor, "{ kind = Bullet; }ApplyDamage(4, kind):0;ApplyDamage(2, 9);ReduceEnergy(10):0;SetEnergyComsumingScaler(0.5):0;");
        game.Step();
        Assert.Equal(new[] { DamageInfo.DamageType.Bullet, DamageInfo.DamageType.Heat }, hits.Select(h => h.Type));
        Assert.Equal(2, hits[0].Damage / hits[1].Damage, 3);   // the receiver scales both alike
        // 50 less 10 is 40; the range allows for what the frame itself changes.
        Assert.InRange(player.EnergyHandler.Energy, 39, 41);
        game.Step(3);
        Assert.Equal(0.5f, player.EnergyHandler.ConsumingRatio);   // the ratio stays after the command
    }

    [Fact]
    public void Bad_commands_and_unknown_scripts_are_logged_once_and_dropped()
    {
        var (game, executor, health) = Level();
        using var _ = game;
        // Format fails on its name, the two after it on their parameters; "bullet" shows that type
        // names are matched with their case. A time of 5 would keep each of them running for 20
        // frames, so a command that was not dropped would log again in every one of the eight
        // frames below.
        Start(executor, "{}Format(c):5;Heal(abc):5;ApplyDamage(1, bullet):5;Heal(4):1;");
        executor.ExecuteScript("NoSuchScript");
        executor.ExecuteScript(null);
        var gains = HealthPerFrame(game, health, 8);
        Assert.Equal(4f, gains.Sum(), 3);   // the good command runs on beside the dropped ones
        var errors = TestGame.Errors();
        Assert.Single(errors, "No method Format found");
        Assert.Equal(2, errors.Count(e => e == "Error in script Test"));
        Assert.Contains(errors, e => e.Contains("NoSuchScript"));
        Assert.Contains(errors, e => e.Contains("no effect script"));
        Assert.Empty(executor.Scripts);
    }

    /// <summary>
    /// The order is fixed, so two snapshots can be compared value by value.
    /// </summary>
    static float[] Meters(Player p) => new[]
    {
        p.DamageHandler!.CurrentHealth, p.HungryHandler!.HungryLevel.Level, p.HungryHandler.ThirstyLevel.Level,
        p.RadiationHandler!.AccumulatedRadiation, p.ToxicityHandler!.ToxicityLevel, p.BleedingHandler!.BleedingLevel, p.EnergyHandler.Energy,
    };

    [Fact]
    public void A_share_that_is_not_finite_fails_its_command_once_and_every_meter_and_the_health_stay_numbers()
    {
        var (game, executor, _) = Level();
        using var __ = game;
        var player = game.Player.Object;
        var before = Meters(player);
        // A huge value over a tiny time is infinite, and in a frame with a step of 0 (the clock paused while
        // trading) not a number at all.
        var names = new[] { "Heal", "AddCalories", "ConsumeCalories", "Gidrate", "Degidrate", "Irradiate", "Deradiate", "Toxicate",
                            "Detoxicate", "AddBleeding", "RemoveBleeding", "AddEnergy", "ReduceEnergy" };
        Start(executor, "{}" + string.Concat(names.Select(n => n + "(3e38):1e-30;")) + "ApplyDamage(3e38, Bullet):1e-30;");
        Engine.Platform.Log.Clear();
        // Steps the executor alone. A frame of the whole game would also raise hunger and thirst,
        // and the meters would no longer equal the snapshot.
        executor.Step(0);
        executor.Step(0);
        // 1e-40 is tiny but still above 0, so it counts as a time and not as "apply once"; 10
        // divided by it is beyond the range of a float.
        Start(executor, "{}Heal(10):1e-40;");
        executor.Step(0.25f);
        executor.Step(0.25f);
        Assert.Equal(before, Meters(player));
        Assert.All(Meters(player), v => Assert.True(float.IsFinite(v)));
        // The 13 names, the ApplyDamage and the later Heal make 15 lines, although each group was
        // stepped at least twice.
        Assert.Equal(names.Length + 2, TestGame.Errors().Count(e => e == "Error in script Test"));   // once each, then dropped
        Assert.All(executor.Scripts, s => Assert.Empty(s.executingCommands));
    }

    [Fact]
    public void Negative_healing_and_damage_types_other_than_a_member_fail_their_command()
    {
        var (game, executor, health) = Level();
        using var _ = game;
        var hits = new List<DamageInfo>();
        health.OnDamage.AddListener(hits.Add);
        Engine.Platform.Log.Clear();
        // The list "Bullet,Heat" stands in a variable so that its comma does not split it into two
        // parameters. Of the five commands only the last is accepted, which leaves four errors.
        Start(executor, "{ kinds = Bullet,Heat; }Heal(-500):0;ApplyDamage(4, kinds):0;ApplyDamage(4, 99):0;ApplyDamage(4, -4):0;ApplyDamage(4, 4):0;");
        game.Step(2);
        // The health lost equals the damage of the single hit, so the refused healing took
        // nothing.
        Assert.Equal(20, health.CurrentHealth + Assert.Single(hits).Damage, 3);
        Assert.Equal(DamageInfo.DamageType.Bullet, hits[0].Type);      // the number of a member still names it
        Assert.True(health.IsAlive);
        var errors = TestGame.Errors();
        Assert.Equal(4, errors.Count(e => e == "Error in script Test"));
        Assert.Contains(errors, e => e.StartsWith("Refused healing") && e.Contains("-500"));
    }

    [Fact]
    public void A_saved_script_resumes_where_it_was_and_a_save_without_it_clears_the_scripts()
    {
        var (game, executor, health) = Level();
        using var _ = game;
        Start(executor, "{ v = 8; }Heal(v):2;Wait():1;Heal(4):1;");
        game.Step(3);
        var before = executor.Scripts[0];
        // The values are copied out before the save, since the script object itself is not what is
        // compared.
        var expected = (before.currentPosition, before.delay, before.executingCommands[0].timeToFinish);
        // The health handler and the executor fetched before are used again below: this reload
        // restores into the living player.
        game.SaveAndReload();
        game.Player.Object.DamageHandler!.SetCurrentHealth(20);
        var loaded = Assert.Single(executor.Scripts);
        Assert.Equal(expected, (loaded.currentPosition, loaded.delay, loaded.executingCommands[0].timeToFinish));
        // The running copy holds the value of "v" and not its name. It is a separate object from
        // the entry in the command list.
        Assert.Equal("8", loaded.executingCommands[0].parameters[0]);
        Assert.NotSame(loaded.commands[0], loaded.executingCommands[0]);
        // The six points left of the first heal come at 1 a frame for six frames. The second heal,
        // 4 over one second, adds 1 a frame from the third frame on.
        var gains = HealthPerFrame(game, health, 8);
        // The wait's frame held the first heal back, so two of its eight had come before the save.
        Assert.Equal(new[] { 1f, 1f, 2f, 2f, 2f, 2f, 0f }, gains.Take(7));

        PlayerSaveManager.RemoveSave(scriptExecutorKey);
        Start(executor, "{}Heal(8):10;");
        executor.Load();
        Assert.Empty(executor.Scripts);
    }

    [Fact]
    public void A_saved_text_is_checked_before_anything_runs()
    {
        var (game, executor, _) = Level();
        using var __ = game;
        // A save whose position is 2, in front of the last heal, with an unknown command both
        // among the running ones and in the list. GetType exists on every .NET object and is
        // refused all the same.
        var text = """
            { "scripts": [ { "delay": 0, "currentPosition": 2, "scriptName": "Saved",
              "executingCommands": [ { "parameters": ["x"], "commandName": "GetType", "time": null, "timeToFinish": 5 } ],
              "variables": null,
              "commands": [ { "parameters": ["1", "1"], "commandName": "Heal", "time": "1", "timeToFinish": 0 },
                            { "parameters": ["a", "1"], "commandName": "Destroy", "time": "1", "timeToFinish": 0 },
                            { "parameters": ["1", "1"], "commandName": "Heal", "time": "1", "timeToFinish": 0 } ] } ] }
            """;
        PlayerSaveManager.AddSave(scriptExecutorKey, text);
        executor.Load();
        var script = Assert.Single(executor.Scripts);
        Assert.Empty(script.executingCommands);
        Assert.Equal(2, script.commands.Count);
        // Destroy stood before the saved position, so dropping it moves the position from 2 to 1.
        // Left at 2, it would be past the end of the two remaining commands and the heal would be
        // skipped.
        Assert.Equal(1, script.currentPosition);   // still before the second heal
        Assert.Contains("No method GetType found", TestGame.Errors());
        Assert.Contains("No method Destroy found", TestGame.Errors());

        PlayerSaveManager.AddSave(scriptExecutorKey, "{ not json");
        executor.Load();
        // An unreadable save clears the script of the load before, as a missing save does.
        Assert.Empty(executor.Scripts);
        Assert.Single(TestGame.Errors(), e => e.Contains(scriptExecutorKey));
    }
}
