using Fallow.Engine.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Fallow.Engine.Resources;

namespace Fallow.Engine.Audio;

/// The shape of a generated tone.
public enum Waveform { Sine, Square, Saw, Triangle, Noise }

/// A sound described by a few numbers, turned into a clip at load so the game has real sound without
/// recorded files. In content it is a JSON file (`*.sound.json`):
/// <code>
/// { "waveform": "square", "frequency": 440, "endFrequency": 220, "duration": 0.3,
///   "attack": 0.01, "decay": 0.05, "sustain": 0.7, "release": 0.1, "volume": 0.8 }
/// </code>
/// In code it is plain fields. The frequency sweeps linearly from frequency to endFrequency over the duration. The envelope rises
/// over attack seconds, falls to the sustain level over decay seconds and fades out over the last release
/// seconds. For noise, frequency is how often a new random value is drawn (0: every sample).
public sealed class SoundDefinition
{
    public Waveform Waveform = Waveform.Sine;
    /// Seconds (0 to 30).
    public float Duration = 0.25f;
    /// Hertz at the start.
    public float Frequency = 440f;
    /// Hertz at the end; null keeps the start frequency.
    public float? EndFrequency;
    /// Envelope: seconds to full level, seconds to the sustain level, the sustain level (0..1), seconds of fade-out.
    public float Attack = 0.005f, Decay, Sustain = 1f, Release = 0.02f;
    /// Peak level 0..1.
    public float Volume = 0.8f;
    /// Square waves: the part of each cycle that is high (0..1).
    public float Duty = 0.5f;
    /// Noise: seed of the random values, so a sound is the same on every load.
    public int Seed = 1;

    public const float MaxDuration = 30f;

    /// Reads a definition; a bad file logs one error line naming the sound and gives null.
    public static SoundDefinition? FromJson(string json, string name) =>
        Read(json, msg => Log.Error($"Sound \"{name}\"{msg}"));

    /// Reads a definition and generates its clip; null (with one error line) when it is bad.
    public static SoundClip? LoadClip(string json, string name)
    {
        var d = FromJson(json, name);
        return d == null ? null : d.Generate(name);
    }

    /// The content loader of `*.sound` files: faults go to the file's fault report.
    internal static SoundClip? Load(AssetSource source)
    {
        void Fault(string msg) => source.Fault("", msg.StartsWith(": ") ? msg[2..] : msg.TrimStart());
        var d = Read(source.ReadText(), Fault);
        if (d == null) return null;
        string? problem = d.Check();
        if (problem != null) { Fault(problem); return null; }
        return d.Generate(source.Name);
    }

    // Faults are reported as ": <what>" or " can't be read: <why>", after the sound's name.
    static SoundDefinition? Read(string json, Action<string> fault)
    {
        try
        {
            var o = JObject.Parse(json ?? "");
            var d = new SoundDefinition();
            foreach (var p in o.Properties())
            {
                switch (p.Name)
                {
                    case "waveform":
                        if (!Enum.TryParse(p.Value.ToString(), true, out d.Waveform) || int.TryParse(p.Value.ToString(), out _))
                        { fault($": unknown waveform \"{p.Value}\" (sine, square, saw, triangle or noise)"); return null; }
                        break;
                    case "duration": d.Duration = p.Value.Value<float>(); break;
                    case "frequency": d.Frequency = p.Value.Value<float>(); break;
                    case "endFrequency": d.EndFrequency = p.Value.Type == JTokenType.Null ? null : p.Value.Value<float>(); break;
                    case "attack": d.Attack = p.Value.Value<float>(); break;
                    case "decay": d.Decay = p.Value.Value<float>(); break;
                    case "sustain": d.Sustain = p.Value.Value<float>(); break;
                    case "release": d.Release = p.Value.Value<float>(); break;
                    case "volume": d.Volume = p.Value.Value<float>(); break;
                    case "duty": d.Duty = p.Value.Value<float>(); break;
                    case "seed": d.Seed = p.Value.Value<int>(); break;
                    default: fault($": unknown field \"{p.Name}\""); return null;
                }
            }
            return d;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            fault($" can't be read: {e.Message}");
            return null;
        }
    }

    /// Generates the clip; a definition with values out of range logs one error line and gives null.
    public SoundClip? Generate(string name, int sampleRate = SoundClip.DefaultSampleRate)
    {
        string? problem = Check();
        if (problem is not null) { Log.Error($"Sound \"{name}\": {problem}"); return null; }

        int count = (int)Math.Round(Duration * sampleRate);
        var data = new float[count];
        double f0 = Frequency, f1 = EndFrequency ?? Frequency;
        double phase = 0, dt = 1.0 / sampleRate;
        var random = new Random(Seed);
        float held = (float)(random.NextDouble() * 2 - 1);
        for (int i = 0; i < count; i++)
        {
            double t = i * dt;
            double f = f0 + (f1 - f0) * (t / Duration);
            double frac = phase - Math.Floor(phase);
            float v = Waveform switch
            {
                Waveform.Sine => (float)Math.Sin(2 * Math.PI * frac),
                Waveform.Square => frac < Duty ? 1f : -1f,
                Waveform.Saw => (float)(2 * frac - 1),
                Waveform.Triangle => (float)(1 - 4 * Math.Abs(frac - 0.5)),
                _ => held,
            };
            double before = phase;
            phase += f * dt;
            if (Waveform == Waveform.Noise && (f <= 0 || Math.Floor(phase) != Math.Floor(before)))
                held = (float)(random.NextDouble() * 2 - 1);
            data[i] = v * Envelope(t) * Volume;
        }
        return new SoundClip(name, data, sampleRate);
    }

    /// The envelope level at a time into the sound.
    public float Envelope(double t)
    {
        double level;
        if (Attack > 0 && t < Attack) level = t / Attack;
        else if (Decay > 0 && t < Attack + Decay) level = 1 - (1 - Sustain) * ((t - Attack) / Decay);
        else level = Sustain;
        double fadeFrom = Duration - Release;
        if (Release > 0 && t > fadeFrom) level *= Math.Max(0, (Duration - t) / Release);
        return (float)Math.Clamp(level, 0, 1);
    }

    string? Check()
    {
        if (!(Duration > 0 && Duration <= MaxDuration)) return $"duration must be more than 0 and at most {MaxDuration} seconds";
        if (!(Frequency >= 0 && Frequency < 20000) || EndFrequency is { } e && !(e >= 0 && e < 20000)) return "frequencies must be from 0 to 20000 Hz";
        if (!(Attack >= 0) || !(Decay >= 0) || !(Release >= 0)) return "envelope times must not be negative";
        if (!(Sustain >= 0 && Sustain <= 1)) return "sustain must be from 0 to 1";
        if (!(Volume >= 0 && Volume <= 1)) return "volume must be from 0 to 1";
        if (!(Duty > 0 && Duty < 1)) return "duty must be between 0 and 1";
        return null;
    }
}
