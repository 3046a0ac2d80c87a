namespace Fallow.Game;

/// The uniform draws of the creature behaviours, in one place so that tests can fix them.
internal static class CreatureDice
{
    /// Replaces the draws while set (tests).
    internal static Func<float>? Fixed;

    /// A uniform value in 0..1.
    static Random source = Random.Shared;

    public static float Value => Fixed is { } f ? f() : source.NextSingle();

    /// A sequence of its own from the seed, or unseeded for null (through `zu_MathUtility.Seed`).
    internal static void Seed(int? seed) => source = seed is { } s ? new Random(s) : Random.Shared;

    /// A whole number from 0 to count - 1.
    public static int Index(int count) => count <= 1 ? 0 : Math.Min(count - 1, (int)(Value * count));

    /// A uniform value in the range.
    public static float Range(float min, float max) => min + Value * (max - min);
}
