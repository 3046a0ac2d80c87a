using System.Numerics;
using System.Text;
using Fallow.Engine.Input;

namespace Fallow.Engine.UI.Events;

/// Editing keys pressed this frame (with key repeat), for the focused input field.
[Flags]
public enum EditKeys { None = 0, Backspace = 1, Delete = 2, Left = 4, Right = 8, Home = 16, End = 32, Enter = 64, Escape = 128 }

public struct UiTouch
{
    public int Id;
    public Vector2 Position;     // screen pixels from the lower-left corner
    public TouchPhase Phase;
}

/// The pointer and keyboard input the interface reads at the start of a frame: the mouse (position, held
/// buttons, scroll), the touches, and the characters typed and editing keys pressed.
public sealed class UiInputFrame
{
    public bool MousePresent = true;
    public Vector2 MousePosition;
    public bool LeftHeld, RightHeld, MiddleHeld;
    public Vector2 Scroll;
    /// When set, the touches drive the pointers and the mouse is left out (the touch HUD).
    public bool TouchMode;
    public readonly List<UiTouch> Touches = new();
    public readonly StringBuilder Typed = new();
    public EditKeys Keys;

    public void Clear()
    {
        Scroll = default; Touches.Clear(); Typed.Clear(); Keys = EditKeys.None;
    }
}

/// Fills the interface's input for a frame.
public interface IUiInputSource
{
    void Read(UiInputFrame frame);
}

/// The interface's input from the input layer: the mouse, or the touches while there are any or the mouse
/// acts as a touch; typed text; editing keys with a key repeat of their own (after 0.5 s, every 0.04 s of
/// real time) so a held Backspace keeps deleting.
public sealed class InputLayerSource : IUiInputSource
{
    const double RepeatDelay = 0.5, RepeatEvery = 0.04;
    static readonly (Key Key, EditKeys Edit)[] editKeys =
    {
        (Key.Backspace, EditKeys.Backspace), (Key.Delete, EditKeys.Delete), (Key.LeftArrow, EditKeys.Left),
        (Key.RightArrow, EditKeys.Right), (Key.Home, EditKeys.Home), (Key.End, EditKeys.End),
        (Key.Return, EditKeys.Enter), (Key.KeypadEnter, EditKeys.Enter), (Key.Escape, EditKeys.Escape),
    };
    readonly double[] heldSince = new double[editKeys.Length];
    readonly double[] lastRepeat = new double[editKeys.Length];

    public void Read(UiInputFrame f)
    {
        f.MousePresent = !InputState.CursorLocked;
        f.MousePosition = InputState.MousePosition;
        f.LeftHeld = InputState.Held(Key.Mouse0);
        f.RightHeld = InputState.Held(Key.Mouse1);
        f.MiddleHeld = InputState.Held(Key.Mouse2);
        f.Scroll = InputState.Scroll;
        f.TouchMode = InputState.MouseActsAsTouch || InputState.TouchCount > 0;
        foreach (var t in InputState.Touches) f.Touches.Add(new UiTouch { Id = t.FingerId, Position = t.Position, Phase = t.Phase });
        f.Typed.Append(InputState.TypedText);
        double now = GameTime.RealNow;
        for (int i = 0; i < editKeys.Length; i++)
        {
            var (key, edit) = editKeys[i];
            if (InputState.Down(key)) { f.Keys |= edit; heldSince[i] = now; lastRepeat[i] = now; }
            else if (InputState.Held(key) && edit is not (EditKeys.Enter or EditKeys.Escape)
                     && now - heldSince[i] >= RepeatDelay && now - lastRepeat[i] >= RepeatEvery)
            {
                f.Keys |= edit; lastRepeat[i] = now;
            }
        }
    }
}
