using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The screen canvas of a worn device: tells the components under it that the device object has been made.
public class SpecialItemCanvas : Behaviour
{
    public void Init(SpecialItemHolder holder)
    {
        foreach (var handler in Object.GetAllInChildren<IOnSpecialItemCreateHandler>(true)) handler.OnItemCreated(holder);
    }
}
