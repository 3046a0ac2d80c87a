using System.Collections;
using System.Globalization;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The console's command event: the words of the entered line and the callback for a result line.
public sealed class CheatEvent : Hook<string[], Action<string>> { }

/// The command words of the console.
public static class Cheats
{
    public const string HealthCheat = "vitals.tweak.mopdyr";
    public const string DamageCheat = "harmed.tweak.mopdyr";
    public const string EnergyCheat = "vigour.tweak.mopdyr";
    public const string MoneyCheat = "coins.tweak.mopdyr";
    public const string RunSpeedCheat = "dash.rate.tweak.mopdyr";
    public const string GodmodeCheat = "nodeath.tweak.mopdyr";
    public const string JumpCheat = "leap.tweak.mopdyr";
    public const string FPSCheat = "frm.tweak.mopdyr";
    public const string OpenLocksCheat = "undo.bolts.tweak.mopdyr";
    public const string UseTransitionCheat = "via.passageway.tweak.mopdyr";
    public const string OpenAllLocations = "undo.mapplaces.tweak.mopdyr";

    /// Whether the line is exactly the command and one decimal number, read here for every command that takes
    /// one. Another line, or a word that is no number, is no business of the caller: false, and nothing said.
    /// A number that is not finite (NaN, Infinity, 1e39) is refused: an error line, a reply saying so, false.
    public static bool TryNumber(string[]? words, string command, Action<string>? reply, out float value)
    {
        value = 0;
        if (!IsCommandWithArgument(words, command)) return false;
        if (!float.TryParse(words![1], NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return false;
        if (float.IsFinite(value)) return true;
        Log.Error($"The console refused {command} {words[1]}: the number is not finite");
        reply?.Invoke($"Refused {words[1]}: not a finite number");
        return false;
    }

    /// Whether the line is exactly the command and one whole number (32-bit); otherwise false, nothing said.
    public static bool TryWholeNumber(string[]? words, string command, out int value)
    {
        value = 0;
        return IsCommandWithArgument(words, command) && int.TryParse(words![1], NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    static bool IsCommandWithArgument(string[]? words, string command) => words is { Length: 2 } && words[0] == command;
}

/// The hidden console on its text input field: an entered line is split into words and handed to every
/// command handler, which may answer with a result line shown for two seconds of real time.
public class CheatManager : Behaviour
{
    public List<Label> resultFields = new();
    public CheatEvent onCheatEntered = new();
    InputField? field;
    Routine? clearing;
    Action<string>? onResult;
    bool unfocusing;

    /// The command event; handlers add themselves to it.
    public CheatEvent OnCheatEntered => onCheatEntered;

    // Handlers of objects kept across scene loads (the player's): the console of every level loaded later takes
    // them too, as the first level's did.
    static readonly List<Action<string[], Action<string>>> keptHandlers = new();
    [Transient] bool woke;

    [Engine.Hosting.RunAtEngineStart]
    static void ForgetKeptHandlers() => keptHandlers.Clear();

    /// Adds the handler to every console loaded now and to every console that wakes later, until StopListening.
    public static void ListenToEvery(Action<string[], Action<string>> handler)
    {
        if (keptHandlers.Contains(handler)) return;
        keptHandlers.Add(handler);
        foreach (var console in FindAll<CheatManager>(true))
            if (console.woke) console.onCheatEntered.AddListener(handler);
    }

    /// Takes the handler off every console, loaded now or later.
    public static void StopListening(Action<string[], Action<string>>? handler)
    {
        if (handler is null || !keptHandlers.Remove(handler)) return;
        foreach (var console in FindAll<CheatManager>(true)) console.onCheatEntered.RemoveListener(handler);
    }

    protected override void OnWake()
    {
        woke = true;
        foreach (var handler in keptHandlers) onCheatEntered.AddListener(handler);
    }

    protected override void OnStart()
    {
        field = Get<InputField>();
        if (field != null) field!.onEndEdit.AddListener(OnFinishEnter);
        var window = GetInParents<OptionsWindow>();
        if (window != null)
        {
            window!.OnBecomeInvisible.AddListener(DeactivateField);
            window.OnBecomeVisible.AddListener(ActivateField);
        }
        onCheatEntered.AddListener(OnCheat);
    }

    public void ActivateField()
    {
        if (field != null) field!.Focus();
    }

    public void DeactivateField()
    {
        if (field == null || !field!.IsFocused) return;
        unfocusing = true;
        try { field.Unfocus(); }
        finally { unfocusing = false; }
    }

    // ---- the console's own commands

    void OnCheat(string[] words, Action<string> onResult)
    {
        if (words is null || words.Length == 0) return;
        switch (words[0])
        {
            case Cheats.GodmodeCheat when words.Length == 2: Godmode(words[1]); break;
            case Cheats.UseTransitionCheat when words.Length == 2: UseTransition(words[1]); break;
            case Cheats.OpenAllLocations when words.Length == 1: OpenLocations(); break;
        }
    }

    // Each line goes through the whole command event, so every command answers for itself.
    void Godmode(string state)
    {
        string[] lines;
        if (state == "on")
            lines = new[] { Cheats.DamageCheat + " 0", Cheats.RunSpeedCheat + " 3", Cheats.HealthCheat + " 100", Cheats.EnergyCheat + " 0", Cheats.JumpCheat + " 3" };
        else if (state == "off")
            lines = new[] { Cheats.DamageCheat + " 1", Cheats.RunSpeedCheat + " 1", Cheats.EnergyCheat + " 1", Cheats.JumpCheat + " 1" };
        else return;
        foreach (var line in lines) EnterCheat(line);
    }

    /// The teleports of the loaded scenes, active or not, whose target scene's name holds the word; both
    /// sides in lower case.
    public static List<Teleport> MatchingTeleports(string word)
    {
        string wanted = (word ?? "").ToLowerInvariant();
        return FindAll<Teleport>(true)
            .Where(t => t.Object.Scene != null && t.Object.Scene.IsLoaded && t.Transfer.Scene.SceneName.ToLowerInvariant().Contains(wanted))
            .ToList();
    }

    void UseTransition(string word)
    {
        // A second level change while one loads would tear the first apart.
        if (SceneLoadManager.LevelLoading) return;
        var teleport = MatchingTeleports(word).FirstOrDefault();
        var player = Player.Instance;
        if (teleport != null && player != null) teleport!.OnUse(player!);
    }

    // Shown until the map loads again: the saved flags stay as they are.
    static void OpenLocations()
    {
        foreach (var location in FindAll<GlobalMapLocation>(true))
            if (location.Object.Scene != null && location.Object.Scene.IsLoaded) location.Object.SetActive(true);
    }

    /// Called when editing of the field ends.
    public void OnFinishEnter(string text)
    {
        if (!unfocusing) EnterCheat(text);
    }

    /// Hands the line's words and the result callback to every handler, then empties the field and takes
    /// the focus from it.
    public void EnterCheat(string line)
    {
        onResult ??= OnResult;
        onCheatEntered.Invoke(Split(line), onResult);
        if (field == null) return;
        field!.SetTextWithoutNotify("");
        // Taking the focus away ends editing, which must not enter the emptied field once more.
        DeactivateField();
    }

    /// The words between every blank and every comma; empty words are kept.
    public static string[] Split(string line) => (line ?? "").Split(' ', ',');

    /// Adds the result as a new line to every result field; the fields are emptied two real seconds after
    /// the last result.
    public void OnResult(string cheatResult)
    {
        foreach (var f in resultFields)
            if (f != null) f!.Text += "\n" + cheatResult;
        if (clearing is not null) StopRoutine(clearing);
        clearing = IsActiveAndEnabled ? StartRoutine(ClearLater()) : null;
    }

    IEnumerator ClearLater()
    {
        yield return Wait.RealSeconds(2f);
        foreach (var f in resultFields)
            if (f != null) f!.Text = "";
        clearing = null;
    }
}
