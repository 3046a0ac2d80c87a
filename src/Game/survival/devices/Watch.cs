using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// A text that shows the game's time of day in the current language's form: 12-hour for English, 24-hour
/// for Russian and Brazilian Portuguese.
public class Watch : Behaviour
{
    /// When set, the time is shown only through SetTime.
    public bool manualUpdate;
    readonly Dictionary<Language, Action<float>> watchFunctions = new();
    Label? text;
    // What SetTime showed last: the text changes once a game minute, not every frame.
    int shownMinutes = -1;
    Action<float>? shownFunction;
    bool warned;

    Label? Text => text != null ? text : text = Get<Label>();

    /// The text shown, or none without a text.
    public string? Shown => Text == null ? null : Text!.Text;

    protected override void OnStart()
    {
        BuildFunctions();
        UpdateTime();
    }

    void BuildFunctions()
    {
        if (watchFunctions.Count > 0) return;
        watchFunctions[Language.English] = Set12HourTime;
        watchFunctions[Language.Russian] = Set24HourTime;
        watchFunctions[Language.Portuguese] = Set24HourTime;
    }

    protected override void OnFrame()
    {
        if (!manualUpdate) UpdateTime();
    }

    public void UpdateTime()
    {
        var counter = TimeCounter.Instance;
        if (counter == null)
        {
            if (warned) return;
            Show("Unknown");
            Log.Warning("No time counter in the scene");
            warned = true;
            shownFunction = null;
            return;
        }
        warned = false;
        SetTime((float)counter!.NormalizedTimeOfDay);
    }

    /// Shows the time of day t (0 to 1) in the current language's form.
    public void SetTime(float normalizedTime)
    {
        BuildFunctions();
        if (!watchFunctions.TryGetValue(LocalizationManager.CurrentLanguage, out var function)) function = watchFunctions[Language.English];
        var (h, m) = Split(normalizedTime);
        if (h * 60 + m == shownMinutes && function == shownFunction && Text != null && Text!.Text.Length > 0) return;
        function(normalizedTime);
        shownMinutes = h * 60 + m;
        shownFunction = function;
    }

    // The texts of every minute of the day, made when a clock first shows that form: the clock turning
    // allocates nothing.
    static string[]? texts24, texts12;

    public void Set24HourTime(float t)
    {
        var (h, m) = Split(t);
        Show((texts24 ??= Day(minute => $"{minute / 60:00}:{minute % 60:00}"))[h * 60 + m]);
    }

    /// The standard 12-hour clock: 00:xx shows 12:xx AM, noon 12:00 PM.
    public void Set12HourTime(float t)
    {
        var (h, m) = Split(t);
        Show((texts12 ??= Day(TwelveHour))[h * 60 + m]);
    }

    static string TwelveHour(int minute)
    {
        int h = minute / 60, m = minute % 60;
        string suffix = h >= 12 ? "PM" : "AM";
        int shown = h % 12 == 0 ? 12 : h % 12;
        return $"{shown:00}:{m:00} {suffix}";
    }

    static string[] Day(Func<int, string> text)
    {
        var texts = new string[24 * 60];
        for (int i = 0; i < texts.Length; i++) texts[i] = text(i);
        return texts;
    }

    static (int h, int m) Split(float t)
    {
        if (!float.IsFinite(t)) t = 0;
        t -= MathF.Floor(t);
        // Hours and minutes from whole minutes, so float noise does not show 12:59 for 13:00.
        int minutes = (int)MathF.Floor(t * 24 * 60 + 1e-3f);
        minutes = Math.Clamp(minutes, 0, 24 * 60 - 1);
        return (minutes / 60, minutes % 60);
    }

    void Show(string value)
    {
        if (Text != null) Text!.Text = value;
    }
}
