using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// Sets the scene's screen fade: at once, or as the target the fade eases toward.
public class SetFadeValue : Action, IOnEnterHandler
{
    public float value;                 // fade level, 0 (clear) to 1 (dark)
    public bool immediate;

    public virtual void OnEnter(Transition? transition)
    {
        var fade = EngineObject.FindFirst<FadeController>();
        if (fade == null)
        {
            Log.Error("There are not fade controller");
            return;
        }
        if (immediate) fade!.FadeLevel = value;
        else fade!.TargetFadeLevel = value;
    }
}
