using Fallow.Engine.Input;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Console lines bound to keys, kept as authored data only: the component removes itself when it starts.
public class CheatEnabler : Behaviour
{
    public class Cheat
    {
        public Key key;
        public string cheat = "";
    }

    public List<Cheat> cheats = new();

    protected override void OnStart() => Destroy(this);
}
