namespace Fallow.Game;

/// An element that sets itself up once, right after its graph created it.
public interface IInitializableStateMachineObject
{
    void Initialize();
}

/// An element told after each clean-up pass of its graph (destroyed elements have then left the list).
public interface IObjectsRemovedHandler
{
    void OnObjectsCollected();
}

/// A group that a tick of its graph updates.
public interface IUpdatableGroup
{
    void UpdateGroup();
}

/// A layer that a tick of its graph advances.
public interface IUpdatableLayer
{
    void UpdateLayer();
}

/// A layer that global named events reach.
public interface IOnEventHandler
{
    void OnEvent(string eventName, object? eventData);
}
