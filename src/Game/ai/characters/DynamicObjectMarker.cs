using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A place where a character uses a dynamic object. It is told when a character starts and stops using it;
/// `onFinishUse` hooks run when a use ends, also when the user dies.
public class DynamicObjectMarker : Behaviour
{
    public bool requireEngaging;
    [Transient] public bool inUse;
    [Transient] public Action? onFinishUse;

    public bool RequireEngaging => requireEngaging;

    public void NotifyStartUsing() => inUse = true;

    public void NotifyFinishUsing()
    {
        inUse = false;
        onFinishUse?.Invoke();
    }
}
