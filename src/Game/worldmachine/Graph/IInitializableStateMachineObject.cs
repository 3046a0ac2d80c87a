namespace Fallow.Game;

/// An element that sets itself up once, right after its graph created it.
public interface IInitializableStateMachineObject
{
    void Initialize();
}
