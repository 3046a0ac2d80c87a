using System.Globalization;
using System.Numerics;
using Fallow.Engine.Platform;

namespace Fallow.Engine.Input;

/// Timed input read from a small text file and played through <see cref="InputFeed"/> by real time, for
/// scripted runs and tests. One action per line, '#' starts a comment:
/// <code>
/// at 0.5 hold W for 1.0        # hold (without "for": until released)
/// at 1.0 release W
/// at 2.0 press Space           # down for one frame
/// at 2.5 move-mouse 40 0       # pixels, right and up positive; "over 0.5" spreads it over time
/// at 2.6 mouse-to 640 360      # absolute position, from the bottom-left corner
/// at 3.0 click [left|right|middle] [X Y]
/// at 3.5 scroll 1              # notches, away from the user positive
/// at 4.0 touch-begin 1 100 200 # finger, position; also touch-move F X Y, touch-end F, touch-cancel F
/// at 4.5 tap 300 300           # finger 0 down for one frame
/// at 5.0 stick left 0.7 0 for 1.0   # first pad; left or right stick
/// at 6.0 type hello world      # typed characters
/// at 7.0 screenshot shots/a.png # a picture of that frame's screen (the rest of the line is the path)
/// </code>
/// Keys are named as in <see cref="Key"/> ("W", "Space", "LeftShift", "Mouse0", "GamepadSouth"), by alias
/// ("Enter", "Shift", "Up") or by number. A bad line is reported with its line number and skipped.
public sealed class InputScript
{
    enum Act { Hold, Release, Press, MoveMouse, MouseTo, Scroll, TouchBegin, TouchMove, TouchEnd, TouchCancel, Tap, Stick, Type, Screenshot }

    readonly record struct Step(double Time, Act Act, Key Key, Vector2 Value, int Finger, bool Left, double Over, string Text, int Line);

    readonly List<Step> steps = new();
    readonly List<string> errors = new();
    double started;
    int next;
    readonly List<(Step Step, double Done)> spreading = new();

    static readonly List<InputScript> playing = new();
    static readonly System.Text.RegularExpressions.Regex RestOfLine =
        new(@"^at\s+\S+\s+\S+\s+(.*)$", System.Text.RegularExpressions.RegexOptions.IgnoreCase | System.Text.RegularExpressions.RegexOptions.Singleline);

    /// Where the script came from, for error lines.
    public string Source { get; }
    /// The problems found while reading, one line each ("input.txt line 3: unknown key \"Foo\"").
    public IReadOnlyList<string> Errors => errors;
    /// Number of actions read (a hold with "for" counts twice).
    public int StepCount => steps.Count;
    /// Seconds from the start to the last action's end.
    public double Duration => steps.Count == 0 ? 0 : steps.Max(s => s.Time + s.Over);
    /// Whether it is playing.
    public bool IsPlaying => playing.Contains(this);

    InputScript(string source) => Source = source;

    /// Reads a script from text; each bad line is logged as an error and skipped.
    public static InputScript Parse(string text, string source = "input script")
    {
        var s = new InputScript(source);
        var lines = (text ?? "").Split('\n');
        for (int i = 0; i < lines.Length; i++) s.ParseLine(lines[i], i + 1);
        // Stable by time: actions at the same moment keep file order.
        var ordered = s.steps.OrderBy(x => x.Time).ToList();
        s.steps.Clear();
        s.steps.AddRange(ordered);
        foreach (var e in s.errors) Log.Error(e);
        return s;
    }

    /// Reads a script file; a file that can't be read logs an error line and gives null.
    public static InputScript? Load(string path)
    {
        try { return Parse(File.ReadAllText(path), Path.GetFileName(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Can't read input script {path}: {e.Message}");
            return null;
        }
    }

    /// Starts playing from the current real time (again from the start when already playing).
    public void Play()
    {
        started = GameTime.RealNow;
        next = 0;
        spreading.Clear();
        if (!playing.Contains(this)) playing.Add(this);
    }

    /// Stops playing; keys it holds stay held.
    public void Stop() => playing.Remove(this);

    internal static void StopAll() => playing.Clear();

    /// Called by the input module before the devices are latched.
    internal static void PlayDue()
    {
        for (int i = 0; i < playing.Count; i++)
        {
            var s = playing[i];
            if (!s.Advance()) { playing.RemoveAt(i); i--; }
        }
    }

    bool Advance()
    {
        double now = GameTime.RealNow - started + 1e-6;
        while (next < steps.Count && steps[next].Time <= now)
        {
            var st = steps[next++];
            if (st.Act == Act.MoveMouse && st.Over > 0) spreading.Add((st, 0));
            else Apply(st);
        }
        for (int i = 0; i < spreading.Count; i++)
        {
            var (st, done) = spreading[i];
            double part = Math.Clamp((now - st.Time) / st.Over, 0, 1);
            InputFeed.MoveMouse(st.Value * (float)(part - done));
            if (part >= 1) { spreading.RemoveAt(i); i--; }
            else spreading[i] = (st, part);
        }
        return next < steps.Count || spreading.Count > 0;
    }

    static void Apply(Step st)
    {
        switch (st.Act)
        {
            case Act.Hold: InputFeed.Hold(st.Key); break;
            case Act.Release: InputFeed.Release(st.Key); break;
            case Act.Press: InputFeed.Press(st.Key); break;
            case Act.MoveMouse: InputFeed.MoveMouse(st.Value); break;
            case Act.MouseTo: InputFeed.MoveMouseTo(st.Value); break;
            case Act.Scroll: InputFeed.Scroll(st.Value); break;
            case Act.TouchBegin: InputFeed.TouchBegin(st.Finger, st.Value); break;
            case Act.TouchMove: InputFeed.TouchMove(st.Finger, st.Value); break;
            case Act.TouchEnd: InputFeed.TouchEnd(st.Finger); break;
            case Act.TouchCancel: InputFeed.TouchCancel(st.Finger); break;
            case Act.Tap: InputFeed.TouchBegin(st.Finger, st.Value); InputFeed.TouchEnd(st.Finger); break;
            case Act.Stick: InputFeed.SetStick(0, st.Left, st.Value); break;
            case Act.Type: InputFeed.Type(st.Text); break;
            case Act.Screenshot: Rendering.Screenshot.Capture(st.Text); break;
        }
    }

    // ---- reading

    void ParseLine(string raw, int line)
    {
        string text = raw;
        int hash = text.IndexOf('#');
        string body = (hash >= 0 ? text[..hash] : text).Trim();
        if (body.Length == 0) return;
        var t = body.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (t.Length < 3 || !t[0].Equals("at", StringComparison.OrdinalIgnoreCase)) { Fail(line, "expected \"at <seconds> <action> ...\""); return; }
        if (!TryNumber(t[1], out double time) || time < 0) { Fail(line, $"bad time \"{t[1]}\""); return; }
        string verb = t[2].ToLowerInvariant();
        var args = t.AsSpan(3);
        var step = new Step(time, default, Key.None, default, 0, false, 0, "", line);

        switch (verb)
        {
            case "hold":
            {
                if (args.Length is not (1 or 3)) { Fail(line, "expected \"hold <key> [for <seconds>]\""); return; }
                if (!ReadKey(args[0], line, out var key)) return;
                double length = 0;
                if (args.Length == 3 && !ReadFor(args[1..], line, out length)) return;
                steps.Add(step with { Act = Act.Hold, Key = key });
                if (args.Length == 3) steps.Add(step with { Time = time + length, Act = Act.Release, Key = key });
                return;
            }
            case "release":
            case "press":
            {
                if (args.Length != 1) { Fail(line, $"expected \"{verb} <key>\""); return; }
                if (!ReadKey(args[0], line, out var key)) return;
                steps.Add(step with { Act = verb == "press" ? Act.Press : Act.Release, Key = key });
                return;
            }
            case "click":
            {
                var button = Key.Mouse0;
                int at = 0;
                if (args.Length is 1 or 3)
                {
                    switch (args[0].ToLowerInvariant())
                    {
                        case "left": button = Key.Mouse0; break;
                        case "right": button = Key.Mouse1; break;
                        case "middle": button = Key.Mouse2; break;
                        default: Fail(line, $"unknown mouse button \"{args[0]}\" (left, right or middle)"); return;
                    }
                    at = 1;
                }
                if (args.Length - at is not (0 or 2)) { Fail(line, "expected \"click [left|right|middle] [<x> <y>]\""); return; }
                if (args.Length - at == 2)
                {
                    if (!ReadVector(args[at..], line, "click", out var pos)) return;
                    steps.Add(step with { Act = Act.MouseTo, Value = pos });
                }
                steps.Add(step with { Act = Act.Press, Key = button });
                return;
            }
            case "move-mouse":
            {
                if (args.Length is not (2 or 4)) { Fail(line, "expected \"move-mouse <dx> <dy> [over <seconds>]\""); return; }
                if (!ReadVector(args[..2], line, verb, out var d)) return;
                double over = 0;
                if (args.Length == 4)
                {
                    if (!args[2].Equals("over", StringComparison.OrdinalIgnoreCase) || !TryNumber(args[3], out over) || over < 0)
                    { Fail(line, "expected \"over <seconds>\" after the motion"); return; }
                }
                steps.Add(step with { Act = Act.MoveMouse, Value = d, Over = over });
                return;
            }
            case "mouse-to":
            {
                if (args.Length != 2) { Fail(line, "expected \"mouse-to <x> <y>\""); return; }
                if (!ReadVector(args, line, verb, out var p)) return;
                steps.Add(step with { Act = Act.MouseTo, Value = p });
                return;
            }
            case "scroll":
            {
                if (args.Length is not (1 or 2)) { Fail(line, "expected \"scroll <notches> [<sideways notches>]\""); return; }
                if (!TryNumber(args[0], out double y) || (args.Length == 2 && !TryNumber(args[1], out _)))
                { Fail(line, "expected numbers after scroll"); return; }
                double x = 0;
                if (args.Length == 2) TryNumber(args[1], out x);
                steps.Add(step with { Act = Act.Scroll, Value = new Vector2((float)x, (float)y) });
                return;
            }
            case "touch-begin":
            case "touch-move":
            {
                if (args.Length != 3) { Fail(line, $"expected \"{verb} <finger> <x> <y>\""); return; }
                if (!ReadFinger(args[0], line, out int f) || !ReadVector(args[1..], line, verb, out var p)) return;
                steps.Add(step with { Act = verb == "touch-begin" ? Act.TouchBegin : Act.TouchMove, Finger = f, Value = p });
                return;
            }
            case "touch-end":
            case "touch-cancel":
            {
                if (args.Length != 1) { Fail(line, $"expected \"{verb} <finger>\""); return; }
                if (!ReadFinger(args[0], line, out int f)) return;
                steps.Add(step with { Act = verb == "touch-end" ? Act.TouchEnd : Act.TouchCancel, Finger = f });
                return;
            }
            case "tap":
            {
                if (args.Length != 2) { Fail(line, "expected \"tap <x> <y>\""); return; }
                if (!ReadVector(args, line, verb, out var p)) return;
                steps.Add(step with { Act = Act.Tap, Finger = 0, Value = p });
                return;
            }
            case "stick":
            {
                if (args.Length is not (3 or 5)) { Fail(line, "expected \"stick left|right <x> <y> [for <seconds>]\""); return; }
                string side = args[0].ToLowerInvariant();
                if (side is not ("left" or "right")) { Fail(line, $"unknown stick \"{args[0]}\" (left or right)"); return; }
                if (!ReadVector(args[1..3], line, verb, out var v)) return;
                double length = 0;
                if (args.Length == 5 && !ReadFor(args[3..], line, out length)) return;
                var s = step with { Act = Act.Stick, Left = side == "left", Value = Vector2.Clamp(v, -Vector2.One, Vector2.One) };
                steps.Add(s);
                if (args.Length == 5) steps.Add(s with { Time = time + length, Value = Vector2.Zero });
                return;
            }
            case "type":
            {
                // The rest of the line as written, without surrounding quotes.
                string rest = RestOfLine.Match(body).Groups[1].Value.Trim();
                if (rest.Length >= 2 && rest[0] == '"' && rest[^1] == '"') rest = rest[1..^1];
                if (rest.Length == 0) { Fail(line, "expected text after type"); return; }
                steps.Add(step with { Act = Act.Type, Text = rest });
                return;
            }
            case "screenshot":
            {
                string path = RestOfLine.Match(body).Groups[1].Value.Trim();
                if (path.Length == 0) { Fail(line, "expected a file path after screenshot"); return; }
                steps.Add(step with { Act = Act.Screenshot, Text = path });
                return;
            }
            default:
                Fail(line, $"unknown action \"{t[2]}\"");
                return;
        }
    }

    bool ReadKey(string text, int line, out Key key)
    {
        if (KeyCodes.TryParse(text, out key)) return true;
        Fail(line, $"unknown key \"{text}\"");
        return false;
    }

    bool ReadFor(ReadOnlySpan<string> args, int line, out double length)
    {
        length = 0;
        if (args.Length == 2 && args[0].Equals("for", StringComparison.OrdinalIgnoreCase) && TryNumber(args[1], out length) && length >= 0) return true;
        Fail(line, "expected \"for <seconds>\"");
        return false;
    }

    bool ReadVector(ReadOnlySpan<string> args, int line, string verb, out Vector2 v)
    {
        v = default;
        if (args.Length == 2 && TryNumber(args[0], out double x) && TryNumber(args[1], out double y))
        {
            v = new Vector2((float)x, (float)y);
            return true;
        }
        Fail(line, $"expected two numbers after {verb}");
        return false;
    }

    bool ReadFinger(string text, int line, out int finger)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out finger) && finger >= 0) return true;
        Fail(line, $"bad finger \"{text}\"");
        return false;
    }

    static bool TryNumber(string text, out double v) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    void Fail(int line, string problem) => errors.Add($"{Source} line {line}: {problem}");
}
