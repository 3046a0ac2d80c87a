namespace Fallow.Game;

/// An element told after each clean-up pass of its graph (destroyed elements have then left the list).
public interface IObjectsRemovedHandler
{
    void OnObjectsCollected();
}
