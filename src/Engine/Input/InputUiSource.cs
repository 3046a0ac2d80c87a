using Fallow.Engine.UI.Events;

namespace Fallow.Engine.Input;

/// Feeds the interface from the input layer: the mouse (or the touches, while there are fingers on the screen
/// or the mouse acts as a touch), the wheel, typed text and the editing keys with key repeat. A locked cursor
/// is no pointer: mouse look neither hovers nor clicks the interface. The desktop installs it as the
/// interface's input source; tests that drive the interface through the input layer install it too.
public sealed class InputUiSource : IUiInputSource
{
    static readonly (Key Key, EditKeys Edit)[] EditMap =
    {
        (Key.Backspace, EditKeys.Backspace), (Key.Delete, EditKeys.Delete),
        (Key.LeftArrow, EditKeys.Left), (Key.RightArrow, EditKeys.Right),
        (Key.Home, EditKeys.Home), (Key.End, EditKeys.End),
        (Key.Return, EditKeys.Enter), (Key.KeypadEnter, EditKeys.Enter), (Key.Escape, EditKeys.Escape),
    };

    /// Makes the input layer the interface's input source.
    public static void Install() => UI.UiSystem.InputSource = new InputUiSource();

    public void Read(UiInputFrame f)
    {
        f.MousePresent = !InputState.CursorLocked;
        f.MousePosition = InputState.MousePosition;
        f.LeftHeld = InputState.Held(Key.Mouse0);
        f.RightHeld = InputState.Held(Key.Mouse1);
        f.MiddleHeld = InputState.Held(Key.Mouse2);
        f.Scroll = InputState.Scroll;
        f.TouchMode = InputState.MouseActsAsTouch || InputState.TouchCount > 0;
        // By index: walking the list through its interface would box an enumerator every frame.
        for (int i = 0; i < InputState.TouchCount; i++)
        {
            var t = InputState.GetTouch(i);
            f.Touches.Add(new UiTouch { Id = t.FingerId, Position = t.Position, Phase = Map(t.Phase) });
        }
        if (InputState.TypedText.Length > 0) f.Typed.Append(InputState.TypedText);
        var keys = EditKeys.None;
        foreach (var (key, edit) in EditMap) if (InputState.Repeated(key)) keys |= edit;
        f.Keys = keys;
    }

    static UI.Events.TouchPhase Map(TouchPhase p) => p switch
    {
        TouchPhase.Began => UI.Events.TouchPhase.Began,
        TouchPhase.Moved => UI.Events.TouchPhase.Moved,
        TouchPhase.Stationary => UI.Events.TouchPhase.Stationary,
        TouchPhase.Ended => UI.Events.TouchPhase.Ended,
        _ => UI.Events.TouchPhase.Canceled,
    };
}
