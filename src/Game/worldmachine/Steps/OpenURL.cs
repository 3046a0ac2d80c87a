using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Opens a web page in the desktop's browser; only http and https addresses open (the platform refuses the
/// rest with an error line).
public class OpenURL : WorldMachine.Action, IOnEnterHandler
{
    public string url = "";

    public virtual void OnEnter(Transition? transition) => Fallow.Engine.Platform.Application.OpenUrl(url);
}
