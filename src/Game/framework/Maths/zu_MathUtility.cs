using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;

namespace Fallow.Game;

/// Draws of one kind that a test can seed apart from the others (a step's spawn points, its numbers), until the
/// next engine run; otherwise the game's shared draws.
public sealed class SeedableDraws
{
    static readonly List<SeedableDraws> all = new();
    Random? own;

    public SeedableDraws()
    {
        lock (all) all.Add(this);
    }

    public Random Source => own ?? zu_MathUtility.Source;

    /// Makes the following draws repeatable from the seed.
    public void Seed(int seed) => own = new Random(seed);

    [RunAtEngineStart]
    static void ForgetSeeds()
    {
        lock (all) foreach (var d in all) d.own = null;
    }
}

/// Guards against NaN, snapping, decimal reduction and a cosine wave of game time.
public static class zu_MathUtility
{
    /// A uniform float from `min` to `max` with both bounds included (24-bit steps).
    public static float RandomInclusive(float min, float max) => min + (max - min) * (Source.Next(0x1000001) / (float)0x1000000);

    /// Where the game's draws come from: spreads, effects, sounds, picks. `Seed` makes them repeat.
    public static Random Source { get; set; } = Random.Shared;

    static int? s_Seed;

    /// Whether the draws are seeded: work that would follow the real clock follows the game clock instead.
    public static bool Seeded => s_Seed is not null;

    /// Seeds every draw of the game, so that a run with the same input plays out alike: this source, the
    /// tactical and creature dice and the smooth noise. Each new engine run starts them again from the seed.
    public static void Seed(int seed)
    {
        s_Seed = seed;
        SeedDraws();
    }

    /// Back to unseeded draws (the end of a seeded test).
    public static void Unseed()
    {
        s_Seed = null;
        SeedDraws();
    }

    [RunAtEngineStart]
    static void SeedDraws()
    {
        Drelmak.TacticalDice.Seed(s_Seed);
        Source = s_Seed is { } seed ? new Random(seed + 1) : Random.Shared;
        zu_SmoothRandom.Seed(s_Seed + 2);
        CreatureDice.Seed(s_Seed + 3);
    }

    /// Whether an amount on its way into game state (damage, healing, a meter) is a finite number; one that is
    /// not is refused with an error line naming where it was going, and the caller leaves its state as it was.
    public static bool IsFiniteAmount(float amount, string what)
    {
        if (float.IsFinite(amount)) return true;
        Fallow.Engine.Platform.Log.Error($"Refused {what}: {amount.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a finite number");
        return false;
    }

    /// The same check for an amount given to a component: its name is put in the message only when refused.
    public static bool IsFiniteAmount(float amount, string what, Fallow.Engine.Scene.Component of)
        => float.IsFinite(amount) || IsFiniteAmount(amount, what + of.DisplayText);

    public static float NaNSafeFloat(float value, float prevValue = 0) => float.IsNaN(value) ? prevValue : value;

    public static Vector2 NaNSafeVector2(Vector2 vector, Vector2 prevVector = default)
        => new(NaNSafeFloat(vector.X, prevVector.X), NaNSafeFloat(vector.Y, prevVector.Y));

    public static Vector3 NaNSafeVector3(Vector3 vector, Vector3 prevVector = default)
        => new(NaNSafeFloat(vector.X, prevVector.X), NaNSafeFloat(vector.Y, prevVector.Y), NaNSafeFloat(vector.Z, prevVector.Z));

    /// Per component; the fallback is the all-zero quaternion, not the identity.
    public static Quaternion NaNSafeQuaternion(Quaternion quaternion, Quaternion prevQuaternion = default)
        => new(NaNSafeFloat(quaternion.X, prevQuaternion.X), NaNSafeFloat(quaternion.Y, prevQuaternion.Y),
               NaNSafeFloat(quaternion.Z, prevQuaternion.Z), NaNSafeFloat(quaternion.W, prevQuaternion.W));

    /// Components whose magnitude is below epsilon (strictly) become 0.
    public static Vector3 SnapToZero(Vector3 value, float epsilon = 0.0001f)
        => new(SnapToZero(value.X, epsilon), SnapToZero(value.Y, epsilon), SnapToZero(value.Z, epsilon));

    public static float SnapToZero(float value, float epsilon = 0.0001f) => MathF.Abs(value) < epsilon ? 0 : value;

    /// Rounds to 1/factor, halves to the even neighbour.
    public static float ReduceDecimals(float value, float factor = 1000)
        => MathF.Round(value * factor, MidpointRounding.ToEven) / factor;

    public static bool IsOdd(int val) => (val & 1) != 0;

    /// A cosine of game time: `amp` at time 0.
    public static float Sinus(float rate, float amp, float offset = 0)
        => amp * MathF.Cos(((float)GameTime.Now + offset) * rate);

    /// The wave per axis; an axis whose rate or amplitude is 0 keeps its value from `last`.
    public static Vector3 Sinus(Vector3 rate, Vector3 amp, float offset, Vector3 last)
        => new(rate.X != 0 && amp.X != 0 ? Sinus(rate.X, amp.X, offset) : last.X,
               rate.Y != 0 && amp.Y != 0 ? Sinus(rate.Y, amp.Y, offset) : last.Y,
               rate.Z != 0 && amp.Z != 0 ? Sinus(rate.Z, amp.Z, offset) : last.Z);
}
