namespace Fallow.Game;

/// A layer that a tick of its graph advances.
public interface IUpdatableLayer
{
    void UpdateLayer();
}
