namespace Fallow.Game;

/// A layer that global named events reach.
public interface IOnEventHandler
{
    void OnEvent(string eventName, object? eventData);
}
