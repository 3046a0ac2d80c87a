namespace Fallow.Game;

/// The canvas that carries dragged item icons above every item screen.
public class DragCanvas : Singleton<DragCanvas>
{
}
