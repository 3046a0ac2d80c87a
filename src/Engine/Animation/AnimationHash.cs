namespace Fallow.Engine.Animation;

/// Stable 32-bit ids of parameter, state, layer and tag names: the game's text hash of the name.
/// The same name gives the same id on every machine and in every run, so ids may be computed once and kept
/// in statics; an empty or missing name is 0.
public static class AnimationHash
{
    public static int Of(string? name) => TextHash.Of(name);
}
