using System.Collections;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The console's command event: the words of the entered line and the callback for a result line.
public sealed class CheatEvent : Hook<string[], Action<string>> { }

/// The command words of the console.
public static class Cheats
{
    public const string FPSCheat = "frm.tweak.mopdyr";
    public const string RunSpeedCheat = "dash.rate.tweak.mopdyr";
    public const string JumpCheat = "leap.tweak.mopdyr";
    public const string DamageScalerCheat = "harmed.tweak.mopdyr";
    public const string HealCheat = "vitals.tweak.mopdyr";
    public const string EnergyCheat = "vigour.tweak.mopdyr";
    public const string MoneyCheat = "coins.tweak.mopdyr";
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

    protected override void OnStart()
    {
        field = Get<InputField>();
        if (field != null) field!.onEndEdit.AddListener(OnFinishEnter);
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
        unfocusing = true;
        try { field.Unfocus(); }
        finally { unfocusing = false; }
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
