using System.Numerics;

namespace Fallow.Engine.UI;

/// What a world-space canvas needs of a camera: the ray through a screen point (pixels from the lower-left
/// corner). Hit tests and screen-point conversions of world-space canvases go through it.
public interface IScreenCamera
{
    /// The world ray through the screen point; false when the camera can't give one.
    bool ScreenRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction);
}
