using System.Collections;
using System.Globalization;
using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Newtonsoft.Json;

namespace Fallow.Game;

/// The item-script interpreter on the player. Every script of the resource folder "Item scripts" is compiled
/// once; using an item starts a fresh copy of its script, and each frame every running script starts the
/// commands it has reached and hands each running command's share of its amount to a meter or the player's
/// health. The running scripts are saved with the game.
///
/// Scripts are item data from outside: a command only reaches the fixed table of operations below, by name and
/// parameter count, and a script does nothing but move the player's meters.
public partial class ScriptExecutor : Behaviour
{
    public const string scriptExecutorKey = "script_executor_data";
    public const string ScriptsFolder = "Item scripts";
    public const string IncludePrefix = "include:";
    /// Pauses the start of further commands; never executed.
    public const string WaitCommand = "Wait";

    /// The running scripts, in the order they were started.
    [Transient] public List<Script> scripts = new();

    List<TextAsset>? scriptSources;
    Dictionary<string, Script?>? precompiled;
    DamageInfo damage = new(0, null, DamageInfo.DamageType.Unknown);
    Player? m_player;
    Routine? m_Reloading;
    Action? m_Save, m_Reload;
    SceneLookup<TimeCounter> m_Clock;
    static readonly Func<TimeCounter?> s_FindClock = () => TimeCounter.Instance;

    /// The text resources of "Item scripts", in path order, loaded on first use.
    public List<TextAsset> ScriptSources => scriptSources ??= Assets.LoadAll<TextAsset>(ScriptsFolder);

    /// Compiled scripts by resource name; a script that failed to compile is stored as absent.
    public IReadOnlyDictionary<string, Script?> Precompiled
    {
        get
        {
            Precompile();
            return precompiled!;
        }
    }

    public IReadOnlyList<Script> Scripts => scripts;

    /// Compiles from these sources instead of the folder (none: the folder again); the map is made anew.
    internal void UseSources(List<TextAsset>? sources)
    {
        scriptSources = sources;
        precompiled = null;
    }

    protected override void OnWake()
    {
        var root = Transform.Root.Object.Get<Player>();
        m_player = root == null ? null : root;
    }

    protected override void OnEnabled() => EventManager.Instance.OnSaveGame += m_Save ??= Save;

    protected override void OnDisabled()
    {
        if (m_Save is not null) EventManager.Instance.OnSaveGame -= m_Save;
    }

    protected override void OnStart()
    {
        Precompile();
        EventManager.Instance.OnLevelReloadEnd += m_Reload ??= Reload;
        Reload();
    }

    protected override void OnDestroyed()
    {
        if (m_Reload is not null) EventManager.Instance.OnLevelReloadEnd -= m_Reload;
    }

    // ---- compiling

    /// Compiles every source once; nothing when that has been done.
    public void Precompile()
    {
        if (precompiled is not null) return;
        precompiled = new Dictionary<string, Script?>(StringComparer.Ordinal);
        foreach (var source in ScriptSources)
        {
            if (source == null) continue;
            string name = source.Name;
            if (precompiled.ContainsKey(name))
            {
                // Two resources of one name (in different folders): the first stays, the rest still compile.
                Log.Error($"Two item scripts are named \"{name}\"; the second is skipped");
                continue;
            }
            precompiled.Add(name, CompileScript(source.Text, name));
        }
    }

    /// The compiled script of one text, or none (with an error line) when it does not compile.
    public Script? CompileScript(string script, string scriptName)
    {
        script ??= "";
        if (script.StartsWith(IncludePrefix, StringComparison.Ordinal))
        {
            scriptName = script[IncludePrefix.Length..].Trim();
            TextAsset? included = null;
            foreach (var source in ScriptSources)
                if (source != null && source.Name == scriptName) { included = source; break; }
            if (included == null)
            {
                Log.Error("Not found include called: " + scriptName);
                return null;
            }
            script = included!.Text;
        }
        var compiled = new Script { scriptName = scriptName, variables = VariableData.Parse(script, scriptName) };
        int close = script.IndexOf('}');
        if (close < 0)
        {
            Log.Error("Variables part of the script is not correct" + Of(scriptName));
            return null;
        }
        foreach (var piece in script[(close + 1)..].Split(';'))
        {
            // A piece of blanks and line breaks only (the end of the last line) is no command.
            if (IsBlank(piece)) continue;
            compiled.commands.Add(Command.Parse(piece));
        }
        return compiled;
    }

    static bool IsBlank(string piece)
    {
        foreach (char c in piece)
            if (!Skipped(c)) return false;
        return true;
    }

    /// The compiled script of that name, or none (with an error line) when there is none or it did not compile.
    public Script? GetScript(string? scriptName)
    {
        if (scriptName is not null && Precompiled.TryGetValue(scriptName, out var script) && script is not null) return script;
        Log.Error(scriptName is null ? "The item names no effect script" : $"No item script \"{scriptName}\"");
        return null;
    }

    // ---- running

    /// Starts a fresh copy of the named script. An unknown name, or one whose script did not compile, is one
    /// error line and starts nothing: item use goes on.
    public void ExecuteScript(string? scriptName)
    {
        var script = GetScript(scriptName);
        if (script is not null) scripts.Add(script.Clone());
    }

    /// The game clock's real-time step; the engine's frame step in a scene without a clock.
    float Delta
    {
        get
        {
            var clock = m_Clock.Get(s_FindClock);
            return clock == null ? GameTime.Delta : clock!.RealTimeDeltaTime;
        }
    }

    protected override void OnFrame() => Step(Delta);

    /// One frame of every running script with that step; finished scripts leave first.
    public void Step(float delta)
    {
        for (int i = scripts.Count - 1; i >= 0; i--)
            if (scripts[i].ScriptIsFinished) scripts.RemoveAt(i);
        for (int i = 0; i < scripts.Count; i++) scripts[i].Advance(this, delta);
    }

    /// Runs one command once; false when it is to be dropped (its line is logged here, once).
    internal bool Execute(Script script, Command command, float delta)
    {
        var operation = Resolve(command);
        if (operation is null) return false;
        if (operation.Run(this, command, delta)) return true;
        Fail(script, command);
        return false;
    }

    internal void Fail(Script script, Command command) => Log.Error("Error in script " + script.scriptName);

    static Operation? Resolve(Command command)
    {
        if (!command.looked)
        {
            command.looked = true;
            command.operation = Operation.Find(command.commandName, command.parameters.Length);
            if (command.operation is null) Log.Error("No method " + command.commandName + " found");
        }
        return command.operation;
    }

    // ---- saving

    sealed class SaveData
    {
        public List<Script> scripts = new();
    }

    static readonly JsonSerializerSettings s_Json = new()
    {
        TypeNameHandling = TypeNameHandling.None,
        MaxDepth = 16,
        FloatParseHandling = FloatParseHandling.Double,
        MissingMemberHandling = MissingMemberHandling.Ignore,
    };

    public void Save() => PlayerSaveManager.AddSave(scriptExecutorKey, JsonConvert.SerializeObject(new SaveData { scripts = scripts }, Formatting.Indented, s_Json));

    /// The saved running scripts replace the running ones; without the key none run. A text that is not a
    /// saved executor is one error line and no script runs.
    public void Load()
    {
        scripts.Clear();
        if (!PlayerSaveManager.TryLoad(scriptExecutorKey, nameof(ScriptExecutor), out string text)) return;
        SaveData? data = null;
        try { data = JsonConvert.DeserializeObject<SaveData>(text, s_Json); }
        catch (JsonException) { data = null; }
        if (data?.scripts is null)
        {
            Log.Error($"The saved \"{scriptExecutorKey}\" is not a list of running item scripts; no script runs");
            return;
        }
        foreach (var script in data.scripts)
            if (script is not null) scripts.Add(Checked(script));
    }

    // A saved script as the interpreter can run it: no absent lists, finite times, commands of the table only.
    static Script Checked(Script script)
    {
        script.variables ??= new();
        script.variables.RemoveAll(v => v is null);
        script.commands ??= new();
        script.executingCommands ??= new();
        if (!float.IsFinite(script.delay)) script.delay = 0;
        for (int i = script.commands.Count - 1; i >= 0; i--)
            if (!Known(script.commands[i], true))
            {
                script.commands.RemoveAt(i);
                if (i < script.currentPosition) script.currentPosition--;
            }
        script.executingCommands.RemoveAll(c => !Known(c, false));
        script.currentPosition = Math.Clamp(script.currentPosition, 0, script.commands.Count);
        return script;
    }

    static bool Known(Command? command, bool waitAllowed)
    {
        if (command is null) return false;
        command.parameters ??= Array.Empty<string?>();
        if (!float.IsFinite(command.timeToFinish)) command.timeToFinish = 0;
        if (waitAllowed && command.commandName == WaitCommand) return true;
        if (Operation.Find(command.commandName, command.parameters.Length) is not null) return true;
        Log.Error("No method " + command.commandName + " found");
        return false;
    }

    /// Begins the reload routine again: once the item database is ready, the saved scripts are loaded. One
    /// still waiting gives way to it.
    public void Reload()
    {
        if (m_Reloading is not null && !m_Reloading.IsDone) StopRoutine(m_Reloading);
        m_Reloading = StartRoutine(DoReload());
    }

    IEnumerator DoReload()
    {
        yield return ItemDatabase.WaitUntilReady("No item database: the item scripts load at once");
        Load();
    }

    // ---- the operations scripts reach

    Player? Owner => m_player != null ? m_player : Player.Instance;

    internal static bool TryNumber(string? text, out float value)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// This frame's share of an amount: the value divided by the running scripts and spread over the time; a
    /// command without a positive time hands over the whole value once. A share that is not finite (a huge
    /// value over a tiny time, times a step of 0) fails the command.
    bool Share(Command command, float delta, out float share)
    {
        share = 0;
        var p = command.parameters;
        if (!TryNumber(p[0], out float value)) return false;
        string? timeText = p[^1];
        float time = 0;
        if (!string.IsNullOrEmpty(timeText) && !TryNumber(timeText, out time)) return false;
        int n = Math.Max(1, scripts.Count);
        share = time > 0 ? value / n / time * delta : value / n;
        return zu_MathUtility.IsFiniteAmount(share, $"the share of {command.commandName}({p[0]}):{timeText}");
    }

    /// A damage type by its member name (exact case) or the number of a member; nothing else, so neither a
    /// number outside the members nor a comma list of names.
    internal static bool TryDamageType(string? text, out DamageInfo.DamageType type)
    {
        type = DamageInfo.DamageType.Unknown;
        if (string.IsNullOrEmpty(text)) return false;
        if (Enum.GetNames<DamageInfo.DamageType>().Contains(text, StringComparer.Ordinal))
        {
            type = Enum.Parse<DamageInfo.DamageType>(text);
            return true;
        }
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || !Enum.IsDefined((DamageInfo.DamageType)number)) return false;
        type = (DamageInfo.DamageType)number;
        return true;
    }

    internal sealed class Operation
    {
        readonly string name;
        readonly int parameterCount;
        readonly Func<ScriptExecutor, Command, float, bool> run;

        Operation(string name, int parameterCount, Func<ScriptExecutor, Command, float, bool> run)
        {
            this.name = name;
            this.parameterCount = parameterCount;
            this.run = run;
        }

        public bool Run(ScriptExecutor executor, Command command, float delta) => run(executor, command, delta);

        static Operation Amount(string name, Action<Player, float> apply) => new(name, 2, (e, c, d) =>
        {
            if (!e.Share(c, d, out float share)) return false;
            var player = e.Owner;
            if (player != null) apply(player!, share);
            return true;
        });

        /// An amount whose target may refuse it: a refusal fails the command.
        static Operation Refusable(string name, Func<Player, float, bool> apply) => new(name, 2, (e, c, d) =>
        {
            if (!e.Share(c, d, out float share)) return false;
            var player = e.Owner;
            return player == null || apply(player!, share);
        });

        static readonly Operation[] s_Table =
        {
            Amount("AddCalories", (p, s) => { var m = p.HungryHandler; if (m != null) m!.HungryLevel.Eat(s); }),
            Amount("ConsumeCalories", (p, s) => { var m = p.HungryHandler; if (m != null) m!.HungryLevel.Burn(s); }),
            Amount("Gidrate", (p, s) => { var m = p.HungryHandler; if (m != null) m!.ThirstyLevel.Eat(s); }),
            Amount("Degidrate", (p, s) => { var m = p.HungryHandler; if (m != null) m!.ThirstyLevel.Burn(s); }),
            Refusable("Heal", (p, s) => { var m = p.DamageHandler; return m == null || m!.Heal(s); }),
            new("ApplyDamage", 3, (e, c, d) =>
            {
                if (!TryDamageType(c.parameters[1], out var type)) return false;
                if (!e.Share(c, d, out float share)) return false;
                var player = e.Owner;
                var health = player == null ? null : player!.DamageHandler;
                e.damage.Damage = share;
                e.damage.Type = type;
                if (health != null) health!.Damage(e.damage);
                return true;
            }),
            Amount("Irradiate", (p, s) => { var m = p.RadiationHandler; if (m != null) m!.Irradiate(s); }),
            Amount("Deradiate", (p, s) => { var m = p.RadiationHandler; if (m != null) m!.Deradiate(s); }),
            Amount("Toxicate", (p, s) => { var m = p.ToxicityHandler; if (m != null) m!.AddToxicity(s); }),
            Amount("Detoxicate", (p, s) => { var m = p.ToxicityHandler; if (m != null) m!.Detoxicate(s); }),
            Amount("AddBleeding", (p, s) => { var m = p.BleedingHandler; if (m != null) m!.AddBleeding(s); }),
            Amount("RemoveBleeding", (p, s) => { var m = p.BleedingHandler; if (m != null) m!.RemoveBleeding(s); }),
            Amount("AddEnergy", (p, s) => p.EnergyHandler.Energy += s),
            Amount("ReduceEnergy", (p, s) => p.EnergyHandler.Energy -= s),
            new("SetEnergyComsumingScaler", 2, (e, c, d) =>
            {
                if (!TryNumber(c.parameters[0], out float ratio)) return false;
                var player = e.Owner;
                if (player != null) player!.EnergyHandler.ConsumingRatio = ratio;
                return true;
            }),
        };

        /// The operation of that name and parameter count, or none.
        public static Operation? Find(string? name, int parameterCount)
        {
            if (name is null) return null;
            foreach (var operation in s_Table)
                if (operation.parameterCount == parameterCount && string.Equals(operation.name, name, StringComparison.Ordinal)) return operation;
            return null;
        }

        /// The names the table holds, with their parameter counts (the time text counts as the last).
        public static IEnumerable<(string Name, int Parameters)> All => s_Table.Select(o => (o.name, o.parameterCount));
    }
}
