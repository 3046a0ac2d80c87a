using System.Numerics;
using Fallow.Engine.Rendering;

namespace Fallow.Game;

/// A weapon's crosshair look, sent through the event hub when a weapon is drawn.
[Serializable]
public class CrosshairSetup
{
    /// May be none: the crosshair then shows nothing.
    public Sprite? sprite;
    /// The image's size.
    public Vector2 size = new(30, 30);

    public Sprite? Sprite => sprite;
    public Vector2 Size => size;
}
