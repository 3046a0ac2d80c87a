namespace Fallow.Game;

/// A component under a worn device's screen canvas, told when the device object has been made.
public interface IOnSpecialItemCreateHandler
{
    void OnItemCreated(SpecialItemHolder holder);
}
