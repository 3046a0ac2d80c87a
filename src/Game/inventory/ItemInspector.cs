using Fallow.Engine.Scene;

namespace Fallow.Game;

public class ItemInspector : Behaviour
{
    public void SetVisible(BaseItem item) { }
}
