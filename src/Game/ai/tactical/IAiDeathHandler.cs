namespace Fallow.Game.Drelmak;

/// A part of a tactical character told of its death; `isLoading` when the death comes from a loaded save.
public interface IAiDeathHandler
{
    void OnAiDied(bool isLoading);
}
