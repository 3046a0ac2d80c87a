using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// A keypad key: a click types its label into the display.
public class MinigameKey : Behaviour
{
    public MinigameTextField? field;
    System.Action? m_Click;

    protected override void OnWake()
    {
        var button = Get<Button>();
        if (button != null) button!.onClick.AddListener(m_Click ??= Type);
    }

    public void Type()
    {
        var label = Object.GetInChildren<Label>(true);
        if (field != null && label != null) field!.Add(label!.Text);
    }
}
