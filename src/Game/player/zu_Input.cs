using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The process-wide input manager: named buttons (one key each), key-pair axes and platform axes, asked for by
/// name through class-wide operations. Bindings come from the template "Input/zu_Input"; a built-in default
/// table fills any list the template leaves empty. The touch form takes over the instance.
public class zu_Input : Behaviour
{
    /// A key pair: +1 while the positive key is held, -1 while the negative one is.
    public class zu_InputAxis
    {
        public Key Positive;
        public Key Negative;

        public zu_InputAxis() { }

        public zu_InputAxis(Key positive, Key negative)
        {
            Positive = positive;
            Negative = negative;
        }
    }

    /// 0: key-pair axes are read; any other value sends raw axis reads to the platform axes.
    public int ControlType;
    [Transient] public Dictionary<string, Key> Buttons = new(StringComparer.Ordinal);
    public List<string> ButtonKeys = new();
    public List<Key> ButtonValues = new();
    [Transient] public Dictionary<string, zu_InputAxis> Axis = new(StringComparer.Ordinal);
    public List<string> AxisKeys = new();
    public List<zu_InputAxis> AxisValues = new();
    /// Axes answered by the platform's own named axes.
    public List<string> VelmoAxis = new();

    protected static zu_Input? m_Instance;
    protected static bool mIsDirty = true;
    /// Where the designer's tools keep the template; nothing reads them at run time.
    public static string FolderName = "Resources/Input";
    public static string PrefabPath = "Input/zu_Input";

    static zu_Input()
    {
        // A new engine run looks the instance up again.
        EngineLoop.EngineStarted += () => { m_Instance = null; mIsDirty = true; };
    }

    /// The current instance: found or made on the first read and kept until `SetDirty(true)`.
    public static zu_Input Instance
    {
        get
        {
            // An instance whose object was destroyed counts as none.
            if ((object?)m_Instance != null && m_Instance == null) { m_Instance = null; mIsDirty = true; }
            if (mIsDirty)
            {
                mIsDirty = false;
                if (m_Instance == null) m_Instance = Lookup();
            }
            return m_Instance!;
        }
    }

    static zu_Input Lookup()
    {
        zu_Input input;
        var template = Assets.Load<Template>(PrefabPath);
        if (template == null)
        {
            var obj = new SceneObject("zu_Input");
            KeepAcrossLoads(obj);
            input = obj.Add<zu_Input>();
        }
        else
        {
            var found = template.Root.Get<zu_Input>();
            input = found != null ? found! : template.Root.Add<zu_Input>();
        }
        m_Instance = input;
        input.SetupDefaults("");
        return input;
    }

    protected override void OnWake()
    {
        if (m_Instance == null) _ = Instance;
    }

    // ---- class-wide reads

    public static bool GetButton(string button) => Instance.DoGetButton(button);
    public static bool GetButtonDown(string button) => Instance.DoGetButtonDown(button);
    public static bool GetButtonUp(string button) => Instance.DoGetButtonUp(button);
    public static bool GetButtonAny(string button) => Instance.DoGetButtonAny(button);
    public static float GetAxisRaw(string axis) => Instance.DoGetAxisRaw(axis);

    /// Rebinds a known button; with `save` also in the list.
    public static void ChangeButtonKey(string button, Key keyCode, bool save)
    {
        var input = Instance;
        if (!input.Buttons.ContainsKey(button))
        {
            Log.Warning("The Button \"" + button + "\" Doesn't Exist");
            return;
        }
        input.Buttons[button] = keyCode;
        if (!save) return;
        int i = input.ButtonKeys.IndexOf(button);
        if (i >= 0 && i < input.ButtonValues.Count) input.ButtonValues[i] = keyCode;
    }

    /// Replaces a known key-pair axis; with `save` also in the list.
    public static void ChangeAxis(string n, Key pk, Key nk, bool save)
    {
        var input = Instance;
        int i = input.AxisKeys.IndexOf(n);
        if (i < 0)
        {
            Log.Warning("The Axis \"" + n + "\" Doesn't Exist");
            return;
        }
        input.Axis[n] = new zu_InputAxis(pk, nk);
        if (save && i < input.AxisValues.Count) input.AxisValues[i] = new zu_InputAxis(pk, nk);
    }

    // ---- the instance

    public virtual void SetDirty(bool dirty) => mIsDirty = dirty;

    public virtual void CreateIfNoExist() { }

    /// Fills the empty lists from the default table ("" all, or "Buttons", "Axis", "VelmoAxis"), then rebuilds
    /// the working tables.
    public virtual void SetupDefaults(string type = "")
    {
        if ((type == "" || type == "Buttons") && ButtonKeys.Count == 0)
        {
            Log.Info("AddButton");
            AddButton("Attack", Key.Mouse0);
            AddButton("ClearWeapon", Key.Backspace);
            AddButton("Zoom", Key.Mouse1);
            AddButton("Reload", Key.R);
            AddButton("Jump", Key.Space);
            AddButton("Crouch", Key.C);
            AddButton("Run", Key.LeftShift);
            AddButton("Interact", Key.F);
            AddButton("Accept1", Key.Return);
            AddButton("Accept2", Key.KeypadEnter);
            AddButton("Pause", Key.P);
            AddButton("Menu", Key.Escape);
        }
        if ((type == "" || type == "Axis") && AxisKeys.Count == 0)
        {
            AddAxis("Vertical", Key.W, Key.S);
            AddAxis("Horizontal", Key.D, Key.A);
        }
        if ((type == "" || type == "VelmoAxis") && VelmoAxis.Count == 0)
        {
            AddVelmoAxis("Mouse X");
            AddVelmoAxis("Mouse Y");
        }
        UpdateDictionaries();
    }

    public virtual void AddButton(string n, Key k)
    {
        int i = ButtonKeys.IndexOf(n);
        if (i >= 0)
        {
            while (ButtonValues.Count <= i) ButtonValues.Add(Key.None);
            ButtonValues[i] = k;
            return;
        }
        ButtonKeys.Add(n);
        ButtonValues.Add(k);
    }

    public virtual void AddAxis(string n, Key pk, Key nk)
    {
        int i = AxisKeys.IndexOf(n);
        if (i >= 0)
        {
            while (AxisValues.Count <= i) AxisValues.Add(new zu_InputAxis());
            AxisValues[i] = new zu_InputAxis(pk, nk);
            return;
        }
        AxisKeys.Add(n);
        AxisValues.Add(new zu_InputAxis(pk, nk));
    }

    public virtual void AddVelmoAxis(string n)
    {
        if (!VelmoAxis.Contains(n)) VelmoAxis.Add(n);
    }

    /// Rebuilds the working tables from the lists. A name listed twice keeps its first entry and is reported.
    public virtual void UpdateDictionaries()
    {
        Buttons.Clear();
        for (int i = 0; i < ButtonKeys.Count && i < ButtonValues.Count; i++)
            if (!Buttons.TryAdd(ButtonKeys[i], ButtonValues[i]))
                Log.Error("The Button \"" + ButtonKeys[i] + "\" is listed twice in the input bindings");
        Axis.Clear();
        for (int i = 0; i < AxisKeys.Count && i < AxisValues.Count; i++)
        {
            var a = AxisValues[i] ?? new zu_InputAxis();
            if (!Axis.TryAdd(AxisKeys[i], new zu_InputAxis(a.Positive, a.Negative)))
                Log.Error("The Axis \"" + AxisKeys[i] + "\" is listed twice in the input bindings");
        }
    }

    static void UnknownButton(string name)
        => Log.Error("\"" + name + "\" is not in MOX Input Manager's Buttons. You must add it for this Button to work.");

    public virtual bool DoGetButtonAny(string button)
    {
        if (!Buttons.TryGetValue(button, out var key)) { UnknownButton(button); return false; }
        return InputState.Held(key) || InputState.Down(key) || InputState.Up(key);
    }

    public virtual bool DoGetButton(string button)
    {
        if (!Buttons.TryGetValue(button, out var key)) { UnknownButton(button); return false; }
        return InputState.Held(key);
    }

    public virtual bool DoGetButtonDown(string button)
    {
        if (!Buttons.TryGetValue(button, out var key)) { UnknownButton(button); return false; }
        return InputState.Down(key);
    }

    public virtual bool DoGetButtonUp(string button)
    {
        if (!Buttons.TryGetValue(button, out var key)) { UnknownButton(button); return false; }
        return InputState.Up(key);
    }

    public virtual float DoGetAxisRaw(string axis)
    {
        if (ControlType == 0 && Axis.TryGetValue(axis, out var pair))
        {
            if (InputState.Held(pair.Negative)) return -1;
            if (InputState.Held(pair.Positive)) return 1;
            return 0;
        }
        if (VelmoAxis.Contains(axis)) return InputState.AxisRaw(axis);
        Log.Error("\"" + axis + "\" is not in MOX Input Manager's Velmo Axis. You must add it for this Axis to work.");
        return 0;
    }
}
