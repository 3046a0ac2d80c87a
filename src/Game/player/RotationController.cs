using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// A look provider on a canvas rectangle, the alternative to the look area: it tracks its own finger (or the
/// mouse while the interface simulates touches), scales the drag to a 1920-pixel-wide screen and adds the
/// device's gyroscope and the gamepad's right stick.
public class RotationController : Behaviour
{
    /// Factor of the gyroscope term.
    public float gyrosocopeScaler = 0.01f;
    /// The gyroscope term of the look.
    [Transient] public Vector2 gyroscopeValue;
    /// Mouse position at the end of the last frame, or at the press.
    [Transient] public Vector3 previousMousePosition;
    /// A mouse drag started inside the rectangle.
    [Transient] public bool mouseIsPressed;
    /// Per-axis factor of the gyroscope rates.
    public Vector2 accelerometerFactor = new(1, 1);
    /// Per-axis factor of the drag and of the gamepad.
    public Vector2 sensitivity = new(1, 1);
    /// Not read here.
    [Transient] public bool wasDraggingThisFrame;
    /// The drag term of the look.
    [Transient] public Vector2 lastDelta;
    [Transient] public bool locked;
    /// The tracked finger, -1 for none.
    [Transient] public int fingerID = -1;

    TouchPlayer m_Player;
    SceneLookup<UIManager> m_UI;
    static readonly Func<UIManager?> s_FindUI = () => UIManager.Instance;
    AxisProviderHook m_Provider;

    /// The gamepad reader on the player object, found on first use.
    protected GamepadController? gamepadController => m_Player.Gamepad;

    protected override void OnEnabled() => m_Provider.Join(InputMobile.LookAxisCallback, GetLook, SetLock);

    protected override void OnDisabled() => m_Provider.Leave(InputMobile.LookAxisCallback);

    public void SetLock(bool enable) => locked = enable;

    /// The look: drag, gyroscope and gamepad together; 0 while locked and for other names.
    public virtual float GetLook(string id)
    {
        if (locked) return 0;
        bool x = id is "Mouse X" or "Look Horizontal", y = id is "Mouse Y" or "Look Vertical";
        if (!x && !y) return 0;
        var pad = GamepadLook;
        var look = lastDelta + gyroscopeValue + new Vector2(sensitivity.X * pad.X, sensitivity.Y * pad.Y);
        return x ? look.X : look.Y;
    }

    Vector2 GamepadLook
    {
        get
        {
            var pad = gamepadController;
            return pad == null ? Vector2.Zero : pad!.LookInput;
        }
    }

    protected override void OnFrame()
    {
        var rect = Get<RectTransform>();
        if (rect == null) return;
        var ui = m_UI.Get(s_FindUI);
        Vector2 delta;
        if (ui != null && ui!.SimulateTouchWithMouse)
        {
            MouseUpdate(rect!);
            delta = MouseDelta();
        }
        else
        {
            TouchUpdate(rect!);
            delta = TouchDelta();
        }
        delta = delta / Math.Max(1, Screen.Width) * 1920;

        var gyro = InputState.Gyroscope;
        if (gyro.Present)
        {
            if (gyro.Enabled)
            {
                var rate = gyro.RotationRate;
                float factor = GyroscopeSensivity * gyrosocopeScaler;
                gyroscopeValue = new Vector2(-rate.Y * accelerometerFactor.X, rate.X * accelerometerFactor.Y) * factor;
            }
            else gyro.Enabled = true;
        }

        var size = rect!.Size;
        lastDelta = new Vector2(size.X > 0 ? delta.X * sensitivity.X / size.X : 0, size.Y > 0 ? delta.Y * sensitivity.Y / size.Y : 0);
        previousMousePosition = new Vector3(InputState.MousePosition, 0);
    }

    float GyroscopeSensivity
    {
        get
        {
            var player = m_Player.Player;
            return player == null ? 1f : player!.GyroscopeSensivity;
        }
    }

    void TouchUpdate(RectTransform rect)
    {
        int n = InputState.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var t = InputState.GetTouch(i);
            if (fingerID == -1 && t.Phase == TouchPhase.Began && rect.ContainsScreenPoint(t.Position))
            {
                fingerID = t.FingerId;
                return;
            }
            // A cancelled touch does not end the tracking.
            if (t.FingerId == fingerID && t.Phase == TouchPhase.Ended)
            {
                fingerID = -1;
                lastDelta = Vector2.Zero;
                return;
            }
        }
    }

    Vector2 TouchDelta()
    {
        if (fingerID == -1) return Vector2.Zero;
        int n = InputState.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var t = InputState.GetTouch(i);
            if (t.FingerId == fingerID) return t.DeltaPosition;
        }
        return Vector2.Zero;
    }

    void MouseUpdate(RectTransform rect)
    {
        if (InputState.Down(Key.Mouse0) && rect.ContainsScreenPoint(InputState.MousePosition))
        {
            previousMousePosition = new Vector3(InputState.MousePosition, 0);
            mouseIsPressed = true;
            return;
        }
        if (InputState.Up(Key.Mouse0))
        {
            lastDelta = Vector2.Zero;
            mouseIsPressed = false;
        }
    }

    Vector2 MouseDelta()
    {
        if (locked || !mouseIsPressed) return Vector2.Zero;
        var p = InputState.MousePosition;
        return new Vector2(p.X - previousMousePosition.X, p.Y - previousMousePosition.Y);
    }
}
