using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Switches on its listed components when its character's AI starts or its marked object is enabled.
public class ComponentEnabler : Behaviour, IStartNPCHandler, IEnableHandler
{
    public List<Behaviour> behaviours = new();

    /// Enables every listed component that still exists, in list order.
    public void StartNPC()
    {
        foreach (var b in behaviours)
            if (b != null) b.Enabled = true;
    }

    public void OnObjectEnabled() => StartNPC();
}
