namespace Fallow.Game;

/// Tells which AI target stands behind a collider.
public interface ITargetProvider
{
    Drelmak.TargetScript? Target { get; }
}
