namespace Fallow.Game;

/// A node the authoring tool can move on its layer's canvas.
public interface IMovableNode
{
    void MoveNode(System.Numerics.Vector2 shift);
    void SetPosition(System.Numerics.Vector2 position);
}
