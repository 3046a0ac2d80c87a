using Fallow.Engine;

namespace Fallow.Game;

/// Lends the screen fade its colour at no fade while it is the last one added (a night-vision device).
public interface IColorReplacer
{
    Color Color { get; }
}
