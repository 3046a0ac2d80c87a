using Fallow.Engine.Scene;

namespace Fallow.Engine.UI;

/// Lets the pointer hit the elements of the canvas on the same object. A canvas without an enabled hit
/// tester is drawn but takes no pointer input.
public sealed class CanvasHitTester : Behaviour
{
}
