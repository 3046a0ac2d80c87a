using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The display of a keypad: what has been typed, at most maxCharacters long.
public class MinigameTextField : Behaviour
{
    public int maxCharacters = 6;
    [Transient] public Label? text;

    protected override void OnWake() => text = Object.GetInChildren<Label>(true);

    public string Text => text == null ? "" : text!.Text;

    /// Appends val; what would run past maxCharacters is dropped.
    public void Add(string val)
    {
        if (text == null) return;
        var joined = text!.Text + val;
        text.Text = joined.Length > maxCharacters ? joined[..Math.Max(0, maxCharacters)] : joined;
    }

    /// Removes the last character; nothing when empty.
    public void Erase()
    {
        if (text == null || text!.Text.Length == 0) return;
        text.Text = text.Text[..^1];
    }
}
