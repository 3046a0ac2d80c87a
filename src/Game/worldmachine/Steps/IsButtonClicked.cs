using Fallow.Engine.Scene;
using Fallow.Engine.Platform;
using Fallow.Engine.UI;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Whether the button on a registered scene object has been clicked since its node was entered. It hangs on
/// the button at its first test and stays there while the graph copy lives; a missing object or button is
/// reported once and looked for again at the next test.
public class IsButtonClicked : WorldMachine.Condition, IOnEnterHandler
{
    public SceneObjectReference button = new();
    [Transient] public bool subscribed;
    [Transient] public bool pushed;
    Button? clicked;                      // the button listened to
    System.Action? onClick;
    bool reportedObject, reportedButton;

    public virtual void OnEnter(Transition? transition) => pushed = false;

    public override bool IsSatisfied
    {
        get
        {
            if (subscribed) return pushed;
            var obj = button.Object;
            if (obj == null)
            {
                if (!reportedObject) Log.Error("There are no object. (" + this + ")");
                reportedObject = true;
                return false;
            }
            var found = obj!.Get<Button>();
            if (found == null)
            {
                if (!reportedButton) Log.Error("There are no button component (" + obj.Name + ")");
                reportedButton = true;
                return false;
            }
            clicked = found;
            found!.onClick.AddListener(onClick ??= () => pushed = true);
            subscribed = true;
            return pushed;
        }
    }

    // A copy deleted with its graph leaves the button as it found it.
    protected override void OnDestroyedElement()
    {
        if (clicked != null && onClick is not null) clicked!.onClick.RemoveListener(onClick);
        clicked = null;
    }
}
