using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The part of the screen where a finger drags to look: it answers the look axes "Mouse X" and "Mouse Y"
/// from the drag, and levels the view by itself a while after the finger lifts.
public class UITouchLook : UIControl
{
    /// Designer data; not read here.
    public Curve? sensetiveOverPath;
    /// Where the tracked touch began.
    [Transient] public Vector2 initialPosition;
    /// Speed of the levelling; 0 switches it off.
    public float AutoPitchSpeed = 2.75f;
    /// Seconds after the finger lifts before levelling may start.
    public float AutoPitchDelay = 3.5f;
    /// Whether levelling also happens while the player stands still.
    public bool AutoPitchWhenIdle = true;
    /// Look factor per axis, applied twice (its square).
    public Vector2 RotationSensitivity = new(0.3f, 0.2f);
    protected Vector2 m_LookVector;
    protected bool m_ShouldAutoPitch;
    protected Timer.Handle m_AutoPitchTimer = new();
    /// Cleared when the finger lifts; not read otherwise.
    [Transient] public Vector2 accumulated;
    /// Not read here.
    public float lerpSpeed = 0.3f;
    /// The control's own rectangle, taken when enabled.
    [Transient] public RectTransform? rect;
    protected bool m_lock;

    TouchPlayer m_Player;
    AxisProviderHook m_Provider;
    Timer.Callback? m_AllowAutoPitch;

    /// The look answer of this frame.
    public Vector2 LookVector => m_LookVector;

    protected override void OnEnabled()
    {
        var own = Get<RectTransform>();
        rect = own == null ? null : own;
        base.OnEnabled();
        m_Provider.Join(InputMobile.LookAxisCallback, GetLook, SetLock);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        m_Provider.Leave(InputMobile.LookAxisCallback);
    }

    public void SetLock(bool enable) => m_lock = enable;

    /// "Mouse X" and "Mouse Y" from the drag; 0 while locked and for any other name.
    public virtual float GetLook(string id)
    {
        if (m_lock) return 0;
        if (id == "Mouse X") return m_LookVector.X;
        if (id == "Mouse Y") return m_LookVector.Y;
        return 0;
    }

    // ---- touches

    public override void TouchesBegan(zu_Touch touch)
    {
        if (m_lock || m_LastFingerID != -1 || rect == null || !rect!.ContainsScreenPoint(touch.Position, m_Camera == null ? null : m_Camera)) return;
        base.TouchesBegan(touch);
        initialPosition = touch.Position;
        m_ShouldAutoPitch = false;
        Timer.Cancel(m_AutoPitchTimer);
    }

    bool Tracks(zu_Touch touch) => m_LastFingerID != -1 && touch.FingerID == m_LastFingerID;

    public virtual void TouchesMoved(zu_Touch touch)
    {
        if (!Tracks(touch)) return;
        var size = rect == null ? Vector2.Zero : rect!.Size;
        // An area without size turns nothing.
        if (!(size.X > 0) || !(size.Y > 0)) { m_LookVector = Vector2.Zero; return; }
        var s = RotationSensitivity;
        m_LookVector = new Vector2(s.X * s.X * touch.DeltaPosition.X / size.X, s.Y * s.Y * touch.DeltaPosition.Y / size.Y);
    }

    public virtual void TouchesStationary(zu_Touch touch)
    {
        if (Tracks(touch)) m_LookVector = Vector2.Zero;
    }

    public override void TouchesFinished(zu_Touch touch)
    {
        if (!Tracks(touch)) return;
        base.TouchesFinished(touch);
        accumulated = Vector2.Zero;
        if (AutoPitchSpeed != 0) Timer.In(AutoPitchDelay, m_AllowAutoPitch ??= () => m_ShouldAutoPitch = true, m_AutoPitchTimer);
    }

    // ---- levelling

    protected override void OnFrame()
    {
        base.OnFrame();
        AutoPitchUpdate();
    }

    /// Without a finger: no look, and once levelling is allowed the pitch blends towards level, at half the
    /// rate while the player stands still; never while climbing or zoomed.
    protected virtual void AutoPitchUpdate()
    {
        if (m_LastFingerID != -1) return;
        m_LookVector = Vector2.Zero;
        if (AutoPitchSpeed == 0 || !m_ShouldAutoPitch) return;
        var bus = m_Player.Bus;
        if (bus == null || bus.Climb.Active || bus.Zoom.Active) return;
        if (Application.IsDesktop && !GlobalEventReturn<bool>.Send("SimulateTouchWithMouse")) return;
        if (GlobalEventReturn<bool>.Send("Tracking Enemy")) return;
        bool moving = zu_Input.GetAxisRaw("Horizontal") != 0 || zu_Input.GetAxisRaw("Vertical") != 0;
        if (!moving && !AutoPitchWhenIdle) return;
        var rotation = bus.Rotation.Get();
        float k = GameTime.Delta * AutoPitchSpeed * (moving ? 1f : 0.5f);
        bus.Rotation.Set(Vector2.Lerp(rotation, new Vector2(0, rotation.Y), Math.Clamp(k, 0, 1)));
    }
}
