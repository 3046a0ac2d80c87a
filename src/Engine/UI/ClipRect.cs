using Fallow.Engine.Scene;

namespace Fallow.Engine.UI;

/// Clips the drawing and the pointer hits of everything below it to its own rectangle (a scroll view's
/// viewport). Nested clips intersect.
public sealed class ClipRect : Behaviour
{
}
