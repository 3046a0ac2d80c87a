namespace Fallow.Game.Drelmak;

/// The tactical characters' uniform draws in 0..1; tests may fix them.
public static class TacticalDice
{
    /// When set, every draw returns its value.
    public static Func<float>? Fixed;

    static Random source = Random.Shared;

    public static float Value => Fixed is { } f ? f() : source.NextSingle();

    /// A sequence of its own from the seed, or unseeded for null (through `zu_MathUtility.Seed`).
    internal static void Seed(int? seed) => source = seed is { } s ? new Random(s) : Random.Shared;

    /// Uniform between the bounds.
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// Uniform whole number in [0, count).
    public static int Index(int count) => count <= 0 ? 0 : Math.Min(count - 1, (int)(Value * count));
}
