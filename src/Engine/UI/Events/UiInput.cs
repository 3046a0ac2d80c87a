using System.Numerics;
using System.Text;

namespace Fallow.Engine.UI.Events;

/// Editing keys pressed this frame (with key repeat), for the focused input field.
[Flags]
public enum EditKeys { None = 0, Backspace = 1, Delete = 2, Left = 4, Right = 8, Home = 16, End = 32, Enter = 64, Escape = 128 }

/// Where a pointer's finger is in its life, as the interface reads it.
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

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

/// Fills the interface's input for a frame (the input layer's source by default).
public interface IUiInputSource
{
    void Read(UiInputFrame frame);
}

/// Input set by hand (scripted runs, tests that bypass the input layer): the mouse and touches stay as set;
/// typed text, editing keys and scrolling last one frame; ended touches are dropped after the frame that
/// reports them.
public sealed class ManualUiInput : IUiInputSource
{
    public Vector2 MousePosition;
    public bool LeftHeld, RightHeld, MiddleHeld;
    public bool MousePresent = true;
    public bool TouchMode;
    public readonly List<UiTouch> Touches = new();
    Vector2 scroll;
    readonly StringBuilder typed = new();
    EditKeys keys;

    public void MoveTo(Vector2 p) => MousePosition = p;
    public void Scroll(Vector2 delta) => scroll += delta;
    public void Type(string text) => typed.Append(text);
    public void Press(EditKeys k) => keys |= k;

    /// Sets (or adds) a touch for the next frame.
    public void Touch(int id, Vector2 position, TouchPhase phase)
    {
        for (int i = 0; i < Touches.Count; i++)
            if (Touches[i].Id == id) { Touches[i] = new UiTouch { Id = id, Position = position, Phase = phase }; return; }
        Touches.Add(new UiTouch { Id = id, Position = position, Phase = phase });
    }

    public void Reset()
    {
        MousePosition = default; LeftHeld = RightHeld = MiddleHeld = false; MousePresent = true; TouchMode = false;
        Touches.Clear(); scroll = default; typed.Clear(); keys = EditKeys.None;
    }

    public void Read(UiInputFrame f)
    {
        f.MousePresent = MousePresent; f.MousePosition = MousePosition;
        f.LeftHeld = LeftHeld; f.RightHeld = RightHeld; f.MiddleHeld = MiddleHeld;
        f.Scroll = scroll; scroll = default;
        f.TouchMode = TouchMode;
        f.Touches.AddRange(Touches);
        for (int i = Touches.Count - 1; i >= 0; i--)
        {
            var t = Touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) Touches.RemoveAt(i);
            else if (t.Phase is TouchPhase.Began or TouchPhase.Moved) Touches[i] = t with { Phase = TouchPhase.Stationary };
        }
        f.Typed.Append(typed); typed.Clear();
        f.Keys = keys; keys = EditKeys.None;
    }
}
