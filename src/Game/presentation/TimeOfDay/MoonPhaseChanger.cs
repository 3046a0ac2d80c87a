using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Shows the moon's phase for the time of month while the moon is up.
public class MoonPhaseChanger : Behaviour
{
    public List<Texture?> phases = new();
    public MeshRenderer? renderer;
    public TimeCounter? timeController;

    protected override void OnStart()
    {
        if (renderer == null) renderer = Get<MeshRenderer>();
        timeController = TimeCounter.Instance as TimeController;
    }

    /// The phase for a fraction of the month (halves round to even).
    public static int PhaseIndex(double monthFraction, int count) =>
        count == 0 ? -1 : Math.Clamp((int)Math.Round(monthFraction * (count - 1), MidpointRounding.ToEven), 0, count - 1);

    protected override void OnFrame()
    {
        if (Transform.Forward.Y > -0.3f || timeController == null || renderer == null) return;
        int i = PhaseIndex(timeController.NormalizedTimeOfMounth, phases.Count);
        if (i >= 0) renderer.Material.MainTexture = phases[i];
    }
}
