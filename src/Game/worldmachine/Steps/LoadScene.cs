using Fallow.Engine.Platform;

namespace Fallow.Game.WorldMachine;

/// Asks the application object to change level to the scene, arriving at the entry point marked with the tag.
public class LoadScene : Action, IOnEnterHandler
{
    public SceneReference sceneToBeLoad = new();
    public string tag = "";              // the entry point's tag

    public virtual void OnEnter(Transition? transition)
    {
        var app = ApplicationManager.Instance;
        if (app == null)
        {
            Log.Error("No application manager to change level to " + sceneToBeLoad.SceneName);
            return;
        }
        app!.ChangeLevel(new Transfer(sceneToBeLoad, tag));
    }
}
