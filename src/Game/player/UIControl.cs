using System.Reflection;
using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// Base of the on-screen touch controls: a rectangle of the interface that follows one finger at a time and
/// turns its touches into bindings (press, hold every frame, release, double press, double release). It gets
/// its touches from the touch manager while it is enabled. The bindings are operations with fixed names on the
/// components of its own object, and operations the designer picks per control.
public class UIControl : Behaviour
{
    public const string OnPressControl = "OnPressControl", OnHoldControl = "OnHoldControl", OnReleaseControl = "OnReleaseControl",
        OnDoublePressControl = "OnDoublePressControl", OnDoubleReleaseControl = "OnDoubleReleaseControl", OnChangeControl = "OnChangeControl";
    static readonly string[] s_ButtonNames = { OnPressControl, OnHoldControl, OnReleaseControl, OnDoublePressControl, OnDoubleReleaseControl };
    const float DefaultDoubleTapTimeout = 0.25f;

    /// The interface manager under the root of the control's hierarchy, found when the control is made.
    [Transient] public UIManager? Manager;
    public readonly HandlerChain<zu_TouchButtonEventBinding> PressControl = new();
    public readonly HandlerChain<zu_TouchButtonEventBinding> HoldControl = new();
    public readonly HandlerChain<zu_TouchButtonEventBinding> ReleaseControl = new();
    public readonly HandlerChain<zu_TouchButtonEventBinding> DoublePressControl = new();
    public readonly HandlerChain<zu_TouchButtonEventBinding> DoubleReleaseControl = new();
    /// Assembled and kept up to date; no control calls it.
    public readonly HandlerChain<zu_TouchChangedEventBinding> ChangeControl = new();
    /// Designer-picked binding targets, one per entry of Methods.
    public List<Component?> Objects = new();
    /// Designer data of the binding editor; not read at run time.
    public List<int> MethodIndexes = new();
    /// Per entry of Objects: a component type name, a dot and an operation name.
    public List<string> Methods = new();
    protected readonly List<zu_TouchChangedEventBinding> m_ChangedEvents = new();
    protected readonly List<(string Name, zu_TouchButtonEventBinding Handler)> m_ButtonEvents = new();
    protected Transform? m_Transform;
    /// The camera of the hit test; none for an overlay canvas.
    protected Camera? m_Camera;
    protected RectTransform? m_RectTransform;
    protected Transform? m_Parent;
    /// Game time until which a further tap belongs to the current series.
    protected float m_DoubleTapTime;
    protected float m_TapCount;
    protected int m_LastFingerID = -1;

    static readonly Dictionary<Type, List<(MethodInfo Method, bool Change)>> s_OwnBindings = new();

    /// The tracked finger, -1 for none; writing keeps the manager's finger registry.
    public int LastFingerID
    {
        get => m_LastFingerID;
        set
        {
            if (Manager != null) Manager.TrackFinger(this, m_LastFingerID, value);
            m_LastFingerID = value;
        }
    }

    // ---- creation

    protected override void OnWake()
    {
        m_Transform = Transform;
        m_Parent = Transform.Parent;
        m_RectTransform = Get<RectTransform>();
        var manager = Transform.Root.Object.GetInChildren<UIManager>(true);
        Manager = manager == null ? null : manager;
        m_Camera = null;
        m_LastFingerID = -1;
        BindOwnOperations();
        BindDesignerOperations();
    }

    void BindOwnOperations()
    {
        var components = Object.Components;
        for (int c = 0; c < components.Count; c++)
        {
            var component = components[c];
            foreach (var (method, change) in OwnBindings(component.GetType()))
            {
                if (change) m_ChangedEvents.Add((zu_TouchChangedEventBinding)Delegate.CreateDelegate(typeof(zu_TouchChangedEventBinding), component, method));
                else m_ButtonEvents.Add((method.Name, (zu_TouchButtonEventBinding)Delegate.CreateDelegate(typeof(zu_TouchButtonEventBinding), component, method)));
            }
        }
    }

    /// The fixed-name binding operations of a class, public or not, the most derived declaration of each name.
    static List<(MethodInfo, bool)> OwnBindings(Type type)
    {
        if (s_OwnBindings.TryGetValue(type, out var found)) return found;
        found = new List<(MethodInfo, bool)>();
        var taken = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.ReturnType != typeof(void) || taken.Contains(m.Name)) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 && Array.IndexOf(s_ButtonNames, m.Name) >= 0) found.Add((m, false));
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(UIControl) && m.Name == OnChangeControl) found.Add((m, true));
                else continue;
                taken.Add(m.Name);
            }
        s_OwnBindings[type] = found;
        return found;
    }

    /// The designer's picks. An entry naming a type or an operation that its object lacks is one error line
    /// and is left out; the other entries still bind.
    void BindDesignerOperations()
    {
        for (int i = 0; i < Objects.Count && i < Methods.Count; i++)
        {
            var entry = Objects[i];
            string text = Methods[i];
            if (entry == null || string.IsNullOrEmpty(text)) continue;
            int dot = text.LastIndexOf('.');
            string typeName = dot < 0 ? text : text[..dot], operation = dot < 0 ? "" : text[(dot + 1)..];
            Component? target = null;
            foreach (var c in entry!.Object.Components)
                if (c.GetType().Name == typeName || c.GetType().FullName == typeName) { target = c; break; }
            if (target == null)
            {
                Log.Error($"{DisplayText}: the binding \"{text}\" names no component {typeName} on {entry.Object.Name}; it is left out");
                continue;
            }
            var method = FindOperation(target.GetType(), operation);
            if (method is null)
            {
                Log.Error($"{DisplayText}: the binding \"{text}\" names no operation {operation} of {typeName} taking nothing or a control; it is left out");
                continue;
            }
            if (method.GetParameters().Length == 0)
                m_ButtonEvents.Add((method.Name, (zu_TouchButtonEventBinding)Delegate.CreateDelegate(typeof(zu_TouchButtonEventBinding), target, method)));
            else m_ChangedEvents.Add((zu_TouchChangedEventBinding)Delegate.CreateDelegate(typeof(zu_TouchChangedEventBinding), target, method));
        }
    }

    // An operation a handler can call: one without arguments, or one taking the control.
    static MethodInfo? FindOperation(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(typeof(UIControl)))) return m;
            }
        return null;
    }

    // ---- enable and disable

    protected override void OnEnabled()
    {
        var ui = UIManager.Instance;
        if (ui != null) ui.RegisterControl(this);
        if (Manager != null) Manager.RegisterControl(this);
        else InputMobile.Register(this);
        foreach (var (name, handler) in m_ButtonEvents) ChainOf(name).Add(handler);
        foreach (var handler in m_ChangedEvents) ChangeControl.Add(handler);
    }

    protected override void OnDisabled()
    {
        var ui = UIManager.Instance;
        if (ui != null) ui.UnregisterControl(this);
        if (Manager != null) Manager.UnregisterControl(this);
        else InputMobile.Unregister(this);
        foreach (var (name, handler) in m_ButtonEvents) ChainOf(name).Remove(handler);
        foreach (var handler in m_ChangedEvents) ChangeControl.Remove(handler);
    }

    // Every operation that is not one of the four other names releases.
    HandlerChain<zu_TouchButtonEventBinding> ChainOf(string name) => name switch
    {
        OnPressControl => PressControl,
        OnHoldControl => HoldControl,
        OnDoublePressControl => DoublePressControl,
        OnDoubleReleaseControl => DoubleReleaseControl,
        _ => ReleaseControl,
    };

    // ---- touches

    protected override void OnFrame()
    {
        if (m_LastFingerID != -1 && !HoldControl.IsEmpty) HoldControl.Call();
    }

    public virtual void TouchesBegan(zu_Touch touch)
    {
        if (m_RectTransform == null || m_LastFingerID != -1 || !RaycastControl(touch)) return;
        if (!PressControl.IsEmpty) PressControl.Call();
        float now = (float)GameTime.Now;
        if (now > m_DoubleTapTime) m_TapCount = 0;
        if (m_TapCount == 0) m_DoubleTapTime = now + (Manager != null ? Manager.DoubleTapTimeout : DefaultDoubleTapTimeout);
        m_TapCount += 1;
        if (m_TapCount == 2 && !DoublePressControl.IsEmpty) DoublePressControl.Call();
        LastFingerID = touch.FingerID;
    }

    public virtual void TouchesFinished(zu_Touch touch)
    {
        if (m_LastFingerID == -1 || touch.FingerID != m_LastFingerID) return;
        if (!ReleaseControl.IsEmpty) ReleaseControl.Call();
        if (m_TapCount == 2 && !DoubleReleaseControl.IsEmpty) DoubleReleaseControl.Call();
        LastFingerID = -1;
    }

    /// Whether the touch lies inside the control's rectangle as the hit camera sees it.
    public virtual bool RaycastControl(zu_Touch touch)
        => m_RectTransform != null && m_RectTransform.ContainsScreenPoint(touch.Position, m_Camera == null ? null : m_Camera);
}
