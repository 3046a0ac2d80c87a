namespace Fallow.Game;

/// A part of a marked object that wants to know when that object is enabled through its saved or set state.
public interface IEnableHandler
{
    void OnObjectEnabled();
}
