using System.Globalization;
using System.Reflection;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The touch form of the input manager. It shares the binding tables of "Input/zu_Input" and takes over the
/// instance, so every named button and axis query comes here. Each frame it hands every touch, by phase, to the
/// chains the on-screen controls register; it answers the move and look axes from the providers' chains, and
/// named buttons from the keys only while no finger touches the screen.
public class InputMobile : zu_Input
{
    public static readonly Dictionary<string, HandlerChain<zu_TouchButtonActionEventHandler>> ButtonDownCallbacks = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, HandlerChain<zu_TouchButtonActionEventHandler>> ButtonUpCallbacks = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, HandlerChain<zu_TouchButtonActionEventHandler>> ButtonHoldCallbacks = new(StringComparer.Ordinal);
    /// The dispatch chains by phase name.
    public static readonly Dictionary<string, HandlerChain<zu_TouchesEventHandler>> TouchEventBindings = new(StringComparer.Ordinal);
    /// Handlers made for a component's touch operation, under "instance id.operation".
    public static readonly Dictionary<string, zu_TouchesEventHandler> TouchesDelegates = new(StringComparer.Ordinal);
    /// Answers every axis but the two move axes; the provider enabled last gives the value.
    public static readonly HandlerChain<zu_RawAxisEventHandler> LookAxisCallback = new();
    /// Answers "Horizontal" and "Vertical".
    public static readonly HandlerChain<zu_RawAxisEventHandler> MoveAxisCallback = new();

    public const string TouchesBegan = "TouchesBegan", TouchesMoved = "TouchesMoved", TouchesStationary = "TouchesStationary",
        TouchesEnded = "TouchesEnded", TouchesCancelled = "TouchesCancelled", TouchesFinished = "TouchesFinished";
    static readonly string[] s_Phases = { TouchesBegan, TouchesMoved, TouchesStationary, TouchesEnded, TouchesCancelled, TouchesFinished };

    static readonly HandlerChain<zu_TouchesEventHandler> s_Began = new(), s_Moved = new(), s_Stationary = new(),
        s_Ended = new(), s_Cancelled = new(), s_Finished = new();
    static readonly Dictionary<Type, MethodInfo[]> s_TouchMethods = new();
    static readonly List<string> s_DeadKeys = new();

    static InputMobile()
    {
        TouchEventBindings[TouchesBegan] = s_Began;
        TouchEventBindings[TouchesMoved] = s_Moved;
        TouchEventBindings[TouchesStationary] = s_Stationary;
        TouchEventBindings[TouchesEnded] = s_Ended;
        TouchEventBindings[TouchesCancelled] = s_Cancelled;
        TouchEventBindings[TouchesFinished] = s_Finished;
        // A new engine run starts with no controls registered.
        EngineLoop.EngineStarted += () =>
        {
            foreach (var chain in TouchEventBindings.Values) chain.Clear();
            TouchesDelegates.Clear();
            LookAxisCallback.Clear();
            MoveAxisCallback.Clear();
            ButtonDownCallbacks.Clear(); ButtonUpCallbacks.Clear(); ButtonHoldCallbacks.Clear();
        };
    }

    /// On a touch screen the touch manager lives on its own kept object from engine start, before the first
    /// scene wakes.
    [RunAtEngineStart]
    static void MakeOnTouchScreen()
    {
        if (InputState.TouchScreen) ServiceObjects.Make<InputMobile>("InputMobile");
    }

    // ---- creation

    protected override void OnWake()
    {
        zu_Input? source = null;
        var template = Assets.Load<Template>(PrefabPath);
        m_Instance = this;          // so the fallback object made below does not look for an instance itself
        if (template == null)
        {
            var obj = new SceneObject("zu_Input");
            KeepAcrossLoads(obj);
            source = obj.Add<zu_Input>();
        }
        else
        {
            source = template.Root.Get<zu_Input>();
            if (source == null) Log.Error($"The input template {PrefabPath} has no zu_Input component; the default bindings are used");
        }
        if (source != null)
        {
            ControlType = source.ControlType;
            Buttons = source.Buttons;
            Axis = source.Axis;
            VelmoAxis = source.VelmoAxis;
            ButtonKeys = source.ButtonKeys;
            ButtonValues = source.ButtonValues;
            AxisKeys = source.AxisKeys;
            AxisValues = source.AxisValues;
        }
        m_Instance = this;
        mIsDirty = false;
        SetupDefaults("");
    }

    public override void SetupDefaults(string type = "")
    {
        base.SetupDefaults(type);
        foreach (var name in Buttons.Keys)
        {
            if (!ButtonDownCallbacks.ContainsKey(name)) ButtonDownCallbacks[name] = new();
            if (!ButtonHoldCallbacks.ContainsKey(name)) ButtonHoldCallbacks[name] = new();
            if (!ButtonUpCallbacks.ContainsKey(name)) ButtonUpCallbacks[name] = new();
        }
    }

    // ---- the frame

    protected override void OnFrame()
    {
        // The desktop's left button as finger 0, unless the input layer already reports the mouse as a finger:
        // one press makes one touch.
        if (Application.IsDesktop && !InputState.MouseActsAsTouch) SimulateMouseTouch();
        DispatchTouches();
    }

    static void DispatchTouches()
    {
        int n = InputState.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var t = InputState.GetTouch(i);
            var touch = new zu_Touch(t.FingerId, t.Position, t.DeltaPosition);
            switch (t.Phase)
            {
                case TouchPhase.Began: CallNonEmpty(s_Began, touch); break;
                case TouchPhase.Moved: CallNonEmpty(s_Moved, touch); break;
                case TouchPhase.Stationary: CallNonEmpty(s_Stationary, touch); break;
                case TouchPhase.Ended: CallNonEmpty(s_Ended, touch); break;
                case TouchPhase.Cancelled: CallNonEmpty(s_Cancelled, touch); break;
            }
            if (t.Phase is TouchPhase.Ended or TouchPhase.Cancelled) CallNonEmpty(s_Finished, touch);
        }
    }

    static void SimulateMouseTouch()
    {
        bool down = InputState.Down(Key.Mouse0), held = InputState.Held(Key.Mouse0), up = InputState.Up(Key.Mouse0);
        if (!down && !held && !up) return;
        var delta = new System.Numerics.Vector2(InputState.AxisRaw("Mouse X"), InputState.AxisRaw("Mouse Y")) * 4;
        var touch = new zu_Touch(0, InputState.MousePosition, delta);
        if (down) CallNonEmpty(s_Began, touch);
        if (held) CallNonEmpty(s_Moved, touch);
        if (delta == System.Numerics.Vector2.Zero && held) CallNonEmpty(s_Stationary, touch);
        if (up)
        {
            CallNonEmpty(s_Ended, touch);
            CallNonEmpty(s_Finished, touch);
        }
    }

    static void CallNonEmpty(HandlerChain<zu_TouchesEventHandler> chain, zu_Touch touch)
    {
        if (!chain.IsEmpty) chain.Call(touch);
    }

    // ---- buttons and axes

    static bool FingerOnScreen => InputState.TouchCount > 0;

    public override bool DoGetButton(string button) => FingerOnScreen ? Ask(ButtonHoldCallbacks, button, true) : base.DoGetButton(button);
    public override bool DoGetButtonDown(string button) => FingerOnScreen ? Ask(ButtonDownCallbacks, button, false) : base.DoGetButtonDown(button);
    public override bool DoGetButtonUp(string button) => FingerOnScreen ? Ask(ButtonUpCallbacks, button, false) : base.DoGetButtonUp(button);
    public override bool DoGetButtonAny(string button) => DoGetButtonDown(button) || DoGetButton(button) || DoGetButtonUp(button);

    static bool Ask(Dictionary<string, HandlerChain<zu_TouchButtonActionEventHandler>> table, string button, bool hold)
    {
        if (button is null || !table.TryGetValue(button, out var chain)) return false;
        int n = chain.Count;
        for (int i = 0; i < n; i++)
            if (chain[i](button, hold)) return true;
        return false;
    }

    /// The move axes from the move providers, every other axis from the look providers; the key pairs are
    /// never read.
    public override float DoGetAxisRaw(string axis)
        => axis is "Horizontal" or "Vertical" ? MoveAxisCallback.Call(axis) : LookAxisCallback.Call(axis);

    // ---- registration

    /// Binds the touch operations of a control and of every other component on its object.
    public static void Register(UIControl? control) => Bind(control, true);

    /// Unbinds what Register bound.
    public static void Unregister(UIControl? control) => Bind(control, false);

    static void Bind(UIControl? control, bool add)
    {
        if (control == null) return;
        if (add) DropDeadHandlers();
        var components = control.Object.Components;
        for (int c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (component.IsDestroyed) continue;
            foreach (var method in TouchMethods(component.GetType()))
            {
                string key = component.InstanceId.ToString(CultureInfo.InvariantCulture) + "." + method.Name;
                if (!TouchesDelegates.TryGetValue(key, out var handler))
                {
                    handler = (zu_TouchesEventHandler)Delegate.CreateDelegate(typeof(zu_TouchesEventHandler), component, method);
                    TouchesDelegates[key] = handler;
                }
                var chain = TouchEventBindings[method.Name];
                if (add) chain.Add(handler); else chain.Remove(handler);
            }
        }
    }

    // The cache would otherwise keep every control that ever lived.
    static void DropDeadHandlers()
    {
        s_DeadKeys.Clear();
        foreach (var (key, handler) in TouchesDelegates)
            if (handler.Target is EngineObject o && o.IsDestroyed) s_DeadKeys.Add(key);
        foreach (var key in s_DeadKeys) TouchesDelegates.Remove(key);
    }

    /// The operations of a class named after a phase that take one touch and answer nothing: the most derived
    /// declaration of each name, public or not.
    static MethodInfo[] TouchMethods(Type type)
    {
        if (s_TouchMethods.TryGetValue(type, out var found)) return found;
        var list = new List<MethodInfo>();
        var taken = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (Array.IndexOf(s_Phases, m.Name) < 0 || m.ReturnType != typeof(void) || taken.Contains(m.Name)) continue;
                var ps = m.GetParameters();
                if (ps.Length != 1 || ps[0].ParameterType != typeof(zu_Touch)) continue;
                taken.Add(m.Name);
                list.Add(m);
            }
        found = list.ToArray();
        s_TouchMethods[type] = found;
        return found;
    }
}
