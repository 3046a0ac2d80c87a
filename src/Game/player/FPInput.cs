using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;

namespace Fallow.Game;

/// The player's input component: each frame it turns buttons and axes, read by name through the input
/// manager, into the player's activities and values. Look is not read here: the camera pulls the smoothed
/// look through the bus, worked out at most once per frame.
public class FPInput : zu_Component
{
    public Vector2 MouseLookSensitivity = new(5, 5);
    public int MouseLookSmoothSteps = 10;         // past frames the smoothed look averages; 1..20
    public float MouseLookSmoothWeight = 0.5f;    // weight factor of older frames; 0..1
    public bool MouseLookAcceleration;
    public float MouseLookAccelerationThreshold = 0.4f;   // look units per 30th of a second
    public bool MouseLookInvert;
    protected Vector2 m_MouseLookSmoothMove;
    protected Vector2 m_MouseLookRawMove;
    protected readonly List<Vector2> m_MouseLookSmoothBuffer = new(21);
    protected int m_LastMouseLookFrame = -1;
    protected Vector2 m_CurrentMouseLook;
    /// Designer data that nothing reads.
    public ScreenRect[]? MouseCursorZones;
    public bool MouseCursorForced;
    /// Look input is zero while the cursor is not locked.
    public bool MouseCursorBlocksMouseLook = true;
    protected Vector2 m_MousePos;
    protected Vector2 m_MoveVector;
    protected bool m_AllowGameplayInput = true;
    protected FPPlayerEventHandler? m_FPPlayer;
    protected UIManager? uiManager;

    /// Stick magnitude above which running starts.
    public static float runRatio = 0.6f;

    static readonly Key[] s_WeaponKeys =
        { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9, Key.Digit0 };

    /// Whether gameplay input is read.
    public bool AllowGameplayInput
    {
        get => m_AllowGameplayInput;
        set => m_AllowGameplayInput = value;
    }

    public Vector2 MousePos => m_MousePos;

    /// The player's event bus: the first one under the root, the root included.
    public FPPlayerEventHandler? FPPlayer
    {
        get
        {
            if (m_FPPlayer == null) m_FPPlayer = Root.Object.GetInChildren<FPPlayerEventHandler>(true);
            return m_FPPlayer == null ? null : m_FPPlayer;
        }
    }

    SceneLookup<UIManager> m_UI;
    SceneLookup<AutoShootButton> m_AutoShoot;
    SceneLookup<Crosshair> m_Crosshair;
    static readonly Func<UIManager?> s_FindUI = () => UIManager.Instance;
    static readonly Func<AutoShootButton?> s_FindAutoShoot = () => AutoShootButton.Instance;
    static readonly Func<Crosshair?> s_FindCrosshair = () => Crosshair.CurrentCrosshair;

    protected UIManager? UI
    {
        get
        {
            if (uiManager == null) uiManager = m_UI.Get(s_FindUI);
            return uiManager == null ? null : uiManager;
        }
    }

    /// The desktop is where the editor branches of the controls apply (mouse look, "Fire", the cursor lock).
    protected static bool EditorMode => Application.IsDesktop;

    /// Whether the mouse simulates a touch (the interface manager answers).
    protected static bool SimulateTouchWithMouse => GlobalEventReturn<bool>.Send("SimulateTouchWithMouse");

    /// On a touch screen the mouse is only a finger: the cursor is never locked there, so it must not block look.
    protected override void OnWake()
    {
        // Before the base wake takes the designer values as the default state.
        if (InputState.TouchScreen) MouseCursorBlocksMouseLook = false;
        base.OnWake();
    }

    // ---- the frame

    protected override void OnFrame()
    {
        base.OnFrame();
        var bus = FPPlayer;
        if (bus == null) return;
        UpdatePause();
        if (bus.Pause.Get()) return;
        InputMenu();
        InputAttack();
        if (!m_AllowGameplayInput) return;
        InputInteract();
        InputMove();
        if (InputState.ButtonDown("Gamepad Zoom"))
        {
            if (bus.Zoom.Active) bus.Zoom.TryStop();
            else bus.Zoom.TryStart();
        }
        if (EditorMode && SimulateTouchWithMouse) return;
        InputRun();
        InputJump();
        InputCrouch();
        InputReload();
        InputSetWeapon();
        InputCamera();
    }

    protected virtual void UpdatePause()
    {
        if (!zu_Input.GetButtonDown("Pause")) return;
        var bus = FPPlayer;
        if (bus != null) bus.Pause.Set(!bus.Pause.Get());
    }

    protected virtual void UpdateCursorLock() { }

    protected virtual void InputMenu() { }

    protected virtual void InputInteract()
    {
        var bus = FPPlayer!;
        if (zu_Input.GetButtonDown("Interact") || InputState.ButtonDown("Gamepad Interact")) bus.Interact.TryStart();
        else bus.Interact.TryStop();
    }

    protected virtual void InputMove()
    {
        var bus = FPPlayer!;
        var pad = new Vector2(InputState.AxisRaw("Gamepad Horizontal"), InputState.AxisRaw("Gamepad Vertical"));
        var keys = new Vector2(zu_Input.GetAxisRaw("Horizontal"), zu_Input.GetAxisRaw("Vertical")) * 1.2f;
        var sum = keys + pad;
        if (!EditorMode || SimulateTouchWithMouse)
        {
            if (!bus.Run.Active && pad.Length() > runRatio) bus.Run.TryStart();
            bus.InputMoveVector.Set(ClampLength(sum, 1));
        }
        else bus.InputMoveVector.Set(sum);
    }

    static Vector2 ClampLength(Vector2 v, float max)
    {
        float l = v.Length();
        return l > max ? v * (max / l) : v;
    }

    protected virtual void InputRun()
    {
        var bus = FPPlayer!;
        if (zu_Input.GetButtonDown("Run")) bus.Run.TryStart();
        else if (zu_Input.GetButtonUp("Run")) bus.Run.TryStop();
        // A run pressed before the player moves (Shift before W, or in the same frame) fails for want of
        // speed; while the button is held it is tried again as the player moves.
        else if (zu_Input.GetButton("Run") && !bus.Run.Active && bus.InputMoveVector.Get() != Vector2.Zero) bus.Run.TryStart();
    }

    protected virtual void InputJump()
    {
        var bus = FPPlayer!;
        if (zu_Input.GetButton("Jump") || InputState.Button("Jump")) bus.Jump.TryStart();
        else bus.Jump.Stop();
    }

    protected virtual void InputCrouch()
    {
        var bus = FPPlayer!;
        if (zu_Input.GetButton("Crouch")) bus.Crouch.TryStart();
        else bus.Crouch.TryStop();
    }

    protected virtual void InputReload()
    {
        if (zu_Input.GetButtonDown("Reload") || InputState.ButtonDown("Reload")) FPPlayer!.Reload.TryStart();
    }

    protected virtual void InputSetWeapon()
    {
        var bus = FPPlayer!;
        for (int i = 0; i < s_WeaponKeys.Length; i++)
            if (InputState.Down(s_WeaponKeys[i])) bus.SetWeapon.TryStart(i + 1);
    }

    protected virtual void InputCamera()
    {
        var bus = FPPlayer!;
        if (zu_Input.GetButton("Zoom") || InputState.Button("Zoom")) bus.Zoom.TryStart();
        else bus.Zoom.TryStop();
    }

    protected virtual void InputAttack()
    {
        var bus = FPPlayer!;
        // On a touch screen the mouse button is a finger, never "Fire".
        bool fire = !InputState.TouchScreen;
        bool pressed = zu_Input.GetButtonDown("Attack") || (EditorMode && fire && InputState.ButtonDown("Fire")) || InputState.ButtonDown("Fire Gamepad");
        bool released = zu_Input.GetButtonUp("Attack") || (EditorMode && fire && InputState.ButtonUp("Fire")) || InputState.ButtonUp("Fire Gamepad");
        bool held = zu_Input.GetButton("Attack") || (fire && InputState.Button("Fire")) || InputState.Button("Fire Gamepad");
        var autoShoot = m_AutoShoot.Get(s_FindAutoShoot);
        bool auto = autoShoot != null && autoShoot!.IsEnabled;
        var crosshair = m_Crosshair.Get(s_FindCrosshair);
        bool aiming = crosshair != null && crosshair!.AimingEnemy;
        if (m_AllowGameplayInput && (pressed || (auto && aiming && !bus.Reload.Active && bus.Attack.CanStart)))
        {
            bus.Attack.TryStart();
            return;
        }
        var ui = UI;
        bool shootButton = ui != null && ui!.IsShootButtonPushed;
        if ((released && !held) || (auto && !aiming && !shootButton)) bus.Attack.TryStop();
    }

    // ---- look

    protected virtual Vector2 GetMouseLook()
    {
        if ((MouseCursorBlocksMouseLook && !zu_Utility.LockCursor) || !m_AllowGameplayInput) return Vector2.Zero;
        int frame = GameTime.FrameCount;
        if (m_LastMouseLookFrame == frame) return m_CurrentMouseLook;
        m_LastMouseLookFrame = frame;
        m_MouseLookSmoothMove = new Vector2(zu_Input.GetAxisRaw("Mouse X"), zu_Input.GetAxisRaw("Mouse Y"));

        MouseLookSmoothSteps = Math.Clamp(MouseLookSmoothSteps, 1, 20);
        MouseLookSmoothWeight = Math.Clamp(MouseLookSmoothWeight, 0, 1);
        while (m_MouseLookSmoothBuffer.Count > MouseLookSmoothSteps) m_MouseLookSmoothBuffer.RemoveAt(0);
        m_MouseLookSmoothBuffer.Add(m_MouseLookSmoothMove);

        float weight = 1, total = 0;
        var sum = Vector2.Zero;
        float delta = Delta;
        // From the newest down to the second oldest: the oldest entry never counts.
        for (int i = m_MouseLookSmoothBuffer.Count - 1; i > 0; i--)
        {
            sum += m_MouseLookSmoothBuffer[i] * weight;
            total += weight;
            weight *= MouseLookSmoothWeight / delta;
        }
        m_CurrentMouseLook = zu_MathUtility.NaNSafeVector2(sum / Math.Max(1, total));

        float acceleration = 0;
        if (MouseLookAcceleration)
        {
            acceleration = m_CurrentMouseLook.Length() / delta;
            if (!(acceleration > MouseLookAccelerationThreshold)) acceleration = 0;
        }
        m_CurrentMouseLook.X *= MouseLookSensitivity.X + acceleration;
        m_CurrentMouseLook.Y *= MouseLookSensitivity.Y + acceleration;
        if (!MouseLookInvert) m_CurrentMouseLook.Y = -m_CurrentMouseLook.Y;
        return m_CurrentMouseLook;
    }

    protected virtual Vector2 GetMouseLookRaw()
    {
        if (MouseCursorBlocksMouseLook && !zu_Utility.LockCursor) return Vector2.Zero;
        m_MouseLookRawMove = new Vector2(zu_Input.GetAxisRaw("Mouse X"), zu_Input.GetAxisRaw("Mouse Y"));
        return m_MouseLookRawMove;
    }

    // ---- bound to the player bus

    protected virtual Vector2 OnValue_InputMoveVector
    {
        get => m_MoveVector;
        set => m_MoveVector = value.LengthSquared() > 1 ? Vector2.Normalize(value) : value;
    }

    protected virtual float OnValue_InputClimbVector => zu_Input.GetAxisRaw("Vertical");

    protected virtual bool OnValue_InputAllowGameplay
    {
        get => m_AllowGameplayInput;
        set => m_AllowGameplayInput = value;
    }

    protected virtual bool OnValue_Pause
    {
        get => zu_TimeUtility.Paused;
        set => zu_TimeUtility.Paused = !zu_Gameplay.isMultiplayer && value;
    }

    protected virtual bool OnMessage_InputGetButton(string button) => zu_Input.GetButton(button);
    protected virtual bool OnMessage_InputGetButtonUp(string button) => zu_Input.GetButtonUp(button);
    protected virtual bool OnMessage_InputGetButtonDown(string button) => zu_Input.GetButtonDown(button);

    protected virtual Vector2 OnValue_InputSmoothLook => GetMouseLook();
    protected virtual Vector2 OnValue_InputRawLook => GetMouseLookRaw();
}
