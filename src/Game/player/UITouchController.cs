using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The on-screen movement stick: it follows one finger, keeps its knob within a circle on its panel and
/// answers the move axes "Horizontal" and "Vertical", to which it adds the gamepad's left stick. A dynamic
/// stick's panel jumps to where the finger lands and fades in while used; a static one stays put; a touch pad
/// shows nothing.
public class UITouchController : UIControl
{
    public enum TouchControllerType { DynamicJoystick = 0, StaticJoystick = 1, TouchPad = 2 }

    /// The knob; its parent is the panel.
    public RectTransform? Knob;
    public RectTransform? Background;
    [Designer] protected TouchControllerType m_ControllerType;
    /// Speed of the colour fades and of the knob's way home, per second.
    public float AnimationSpeed = 20;
    /// Per-axis dead zone of the output; full tilt gives 1 minus the zone.
    public Vector2 Deadzone = new(0.25f, 0.25f);
    public Color KnobOnColor = new(1, 1, 1, 1);
    public Color BackgroundOnColor = new(1, 1, 1, 0.4f);
    public Color KnobOffColor = new(1, 1, 1, 0);
    public Color BackgroundOffColor = new(1, 1, 1, 0);
    /// Told when the kind is applied.
    public readonly HandlerChain<Action<TouchControllerType>> ControllerTypeChanged = new();
    protected bool m_lock;
    /// Not read here.
    public float runRatio = 0.5f;
    protected Vector3 m_DefaultKnobPosition;
    protected Vector3 m_DefaultPanelPosition;
    /// The output, each axis -1..1 before the dead zone.
    protected Vector2 m_RawMove;
    protected Transform? m_PanelTransform;
    protected ParticleSystem? m_PadParticles;

    TouchPlayer m_Player;
    AxisProviderHook m_Provider;

    /// The gamepad reader on the player object, found on first use.
    protected GamepadController? gamepadController => m_Player.Gamepad;

    /// The kind; writing it applies it.
    public TouchControllerType ControllerType
    {
        get => m_ControllerType;
        set { m_ControllerType = value; OnControllerTypeChanged(value); }
    }

    /// The stick's output after the dead zone, without the gamepad.
    public Vector2 RawMove => m_RawMove;

    bool IsPad => m_ControllerType == TouchControllerType.TouchPad;
    Color KnobOn => IsPad ? Color.Clear : KnobOnColor;
    Color KnobOff => IsPad ? Color.Clear : KnobOffColor;
    Color BackgroundOn => IsPad ? Color.Clear : BackgroundOnColor;
    Color BackgroundOff => IsPad ? Color.Clear : BackgroundOffColor;

    /// The colour of the knob's picture; transparent black, and writes ignored, without one.
    public virtual Color KnobColor
    {
        get { var image = ImageOf(Knob); return image != null ? image!.color : Color.Clear; }
        set { var image = ImageOf(Knob); if (image != null) image!.color = value; }
    }

    /// The colour of the background's picture, the same way.
    public virtual Color BackgroundColor
    {
        get { var image = ImageOf(Background); return image != null ? image!.color : Color.Clear; }
        set { var image = ImageOf(Background); if (image != null) image!.color = value; }
    }

    static Image? ImageOf(RectTransform? r)
    {
        if (r == null) return null;
        var image = r!.Object.Get<Image>();
        return image == null ? null : image;
    }

    // ---- creation, enable, disable

    protected override void OnWake()
    {
        base.OnWake();
        if (Knob != null)
        {
            BringUpToDate(Knob!);
            m_PanelTransform = Knob!.Transform.Parent;
            m_DefaultKnobPosition = Knob.Transform.LocalPosition;
            var particles = Knob.Object.Get<ParticleSystem>();
            m_PadParticles = particles == null ? null : particles;
            if (m_PadParticles != null) m_PadParticles!.Stop();
        }
        if (m_PanelTransform != null) m_DefaultPanelPosition = m_PanelTransform!.LocalPosition;
        OnControllerTypeChanged(m_ControllerType);
    }

    // A rectangle's Transform follows its layout once the interface syncs it; a control made with its scene
    // reads it before that.
    static void BringUpToDate(RectTransform r)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        r.GetWorldCorners(corners);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        m_Provider.Join(InputMobile.MoveAxisCallback, GetMove, SetLock);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        m_Provider.Leave(InputMobile.MoveAxisCallback);
    }

    public void SetLock(bool enable) => m_lock = enable;

    /// Applies the kind: the panel goes home, the pictures take the kind's idle colours (a touch pad hides its
    /// renderers), the pad particles stop.
    protected virtual void OnControllerTypeChanged(TouchControllerType type)
    {
        if (m_PanelTransform != null) m_PanelTransform!.LocalPosition = m_DefaultPanelPosition;
        SetRenderers(Knob, !IsPad);
        SetRenderers(Background, !IsPad);
        bool fixedStick = type == TouchControllerType.StaticJoystick;
        KnobColor = fixedStick ? KnobOn : KnobOff;
        BackgroundColor = fixedStick ? BackgroundOn : BackgroundOff;
        if (m_PadParticles != null) m_PadParticles!.Stop();
        if (!ControllerTypeChanged.IsEmpty)
            for (int i = 0; i < ControllerTypeChanged.Count; i++) ControllerTypeChanged[i](type);
    }

    static void SetRenderers(RectTransform? r, bool on)
    {
        if (r == null) return;
        var renderer = r!.Object.Get<MeshRenderer>();
        if (renderer != null) renderer!.Enabled = on;
    }

    // ---- touches

    public override void TouchesBegan(zu_Touch touch)
    {
        if (m_lock || m_LastFingerID != -1) return;
        if (m_ControllerType == TouchControllerType.StaticJoystick && (m_RectTransform == null || !m_RectTransform!.ContainsScreenPoint(touch.Position))) return;
        if (!RaycastControl(touch)) return;
        base.TouchesBegan(touch);
        if (m_ControllerType == TouchControllerType.StaticJoystick || m_PanelTransform == null || m_RectTransform == null) return;
        if (m_RectTransform!.ScreenToLocal(touch.Position, m_Camera == null ? null : m_Camera, out var local))
            m_PanelTransform!.LocalPosition = new Vector3(local, 0);
    }

    public virtual void TouchesMoved(zu_Touch touch)
    {
        if (touch.FingerID != m_LastFingerID || m_LastFingerID == -1 || m_lock || Knob == null || m_PanelTransform == null) return;
        var panel = m_PanelTransform!.Object.Get<RectTransform>();
        RectTransform? space = panel;
        if (IsPad)
        {
            HandlePadParticles(true);
            space = m_RectTransform;
        }
        if (space == null || panel == null) return;
        if (!space!.ScreenToLocal(touch.Position, m_Camera == null ? null : m_Camera, out var point)) return;
        float radius = panel!.Width * 0.5f;
        // A panel without size gives no direction.
        if (!(radius > 0)) { m_RawMove = Vector2.Zero; return; }
        float length = point.Length();
        if (length > radius) point *= radius / length;
        Knob!.Transform.LocalPosition = new Vector3(point, m_DefaultKnobPosition.Z);
        var raw = (point - new Vector2(m_DefaultKnobPosition.X, m_DefaultKnobPosition.Y)) / radius;
        m_RawMove = new Vector2(DeadZone(raw.X, Deadzone.X), DeadZone(raw.Y, Deadzone.Y));
    }

    /// A value inside the zone reads 0; outside, the zone is taken off (not rescaled).
    static float DeadZone(float v, float d) => v > d ? v - d : v < -d ? v + d : 0;

    public override void TouchesFinished(zu_Touch touch)
    {
        if (m_LastFingerID == -1 || touch.FingerID != m_LastFingerID) return;
        m_RawMove = Vector2.Zero;
        HandlePadParticles(false);
        var bus = m_Player.Bus;
        if (bus != null) bus.Run.TryStop();
        LastFingerID = -1;
    }

    protected virtual void HandlePadParticles(bool enable)
    {
        if (!IsPad || m_PadParticles == null) return;
        if (enable && !m_PadParticles!.IsEmitting) m_PadParticles.Play();
        else if (!enable && m_PadParticles!.IsEmitting) m_PadParticles.Stop();
    }

    // ---- answers

    /// The move axes: the stick plus the gamepad's left stick; 0 while locked and for any other name.
    public virtual float GetMove(string id)
    {
        if (m_lock) return 0;
        if (id == "Horizontal") return m_RawMove.X + GamepadMove.X;
        if (id == "Vertical") return m_RawMove.Y + GamepadMove.Y;
        return 0;
    }

    Vector2 GamepadMove
    {
        get
        {
            var pad = gamepadController;
            return pad == null ? Vector2.Zero : pad!.MoveInput;
        }
    }

    // ---- the frame

    protected override void OnFrame()
    {
        base.OnFrame();
        JoystickUpdate();
    }

    protected virtual void JoystickUpdate()
    {
        float f = GameTime.Delta * AnimationSpeed;
        bool dynamic = m_ControllerType == TouchControllerType.DynamicJoystick;
        if (m_LastFingerID == -1)
        {
            if (dynamic)
            {
                KnobColor = Color.Lerp(KnobColor, KnobOff, f);
                BackgroundColor = Color.Lerp(BackgroundColor, BackgroundOff, f);
            }
            if (!IsPad && Knob != null) Knob!.Transform.LocalPosition = zu_3DUtility.Slerp(Knob.Transform.LocalPosition, m_DefaultKnobPosition, f);
            var bus = m_Player.Bus;
            bool running = bus != null && bus.Run.Active;
            if (!running && !m_lock)
            {
                m_RawMove = Vector2.Zero;
                return;
            }
            if (m_ControllerType == TouchControllerType.StaticJoystick) return;
            KnobColor = KnobOff;
            BackgroundColor = BackgroundOff;
        }
        else if (dynamic)
        {
            KnobColor = Color.Lerp(KnobColor, KnobOn, f);
            BackgroundColor = Color.Lerp(BackgroundColor, BackgroundOn, f);
        }
    }
}
