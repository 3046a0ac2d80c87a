using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The dialogue window's trade button: the talking character puts its trade start on it.
public class StartTradingButton : Behaviour
{
    [Transient] public Button? button;
    readonly List<Action> listeners = new();

    protected override void OnWake()
    {
        button = Get<Button>();
        if (button != null) button!.onClick.AddListener(Click);
    }

    void Click()
    {
        foreach (var listener in listeners.ToArray()) listener();
    }

    public void AddListener(Action listener) => listeners.Add(listener);
    /// Removes every click listener (the dialogue has finished).
    public void Clear() => listeners.Clear();
}
