using System.Reflection;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Base of the first-person components (motor, camera, input). It registers with its character's event bus
/// while enabled, so that its operations named by prefix are bound to the bus's events; owns named states whose
/// presets change its public fields; and runs `Init` once, in its first frame.
public abstract class zu_Component : Behaviour
{
    /// Designer flag that nothing reads; the preset writer leaves it out.
    public bool Persist;
    protected zu_StateManager? m_StateManager;
    protected zu_EventHandler? m_EventHandler;
    protected zu_State? m_DefaultState;
    protected bool m_Initialized;
    protected Transform? m_Parent;
    protected Transform? m_Root;
    protected SoundSource? m_Audio;
    protected Collider? m_Collider;
    /// The component's named states; once prepared, "Default" is the last entry.
    public List<zu_State> States = new();
    /// Framework components on the object's direct children.
    [Transient] public List<zu_Component> Children = new();
    /// The other framework components on the same object.
    [Transient] public List<zu_Component> Siblings = new();
    /// Every other framework component in the hierarchy under the root.
    [Transient] public List<zu_Component> Family = new();
    /// Renderers on the object and everything below it.
    [Transient] public List<Renderer> Renderers = new();
    /// Sound sources on the object and everything below it.
    [Transient] public List<SoundSource> AudioSources = new();
    protected Type? m_Type;
    protected FieldInfo[]? m_Fields;
    protected Timer.Handle m_DeactivationTimer = new();
    bool m_ParentFetched;

    // ---- cached accessors

    /// The parent transform at the first use (absent for a root object); not updated on later re-parenting.
    public Transform? Parent
    {
        get
        {
            // A parent that has been destroyed since is fetched again.
            if (!m_ParentFetched || ((object?)m_Parent != null && m_Parent == null))
            {
                m_Parent = Transform.Parent;
                m_ParentFetched = true;
            }
            return m_Parent;
        }
    }

    /// The root transform of the hierarchy at the first use.
    public Transform Root
    {
        get
        {
            if (m_Root == null) m_Root = Transform.Root;
            return m_Root!;
        }
    }

    /// The collider on the same object, when there is one.
    public Collider? Collider
    {
        get
        {
            if (m_Collider == null) m_Collider = Get<Collider>();
            return m_Collider == null ? null : m_Collider;
        }
    }

    /// The sound source on the same object.
    public SoundSource? Audio
    {
        get
        {
            if (m_Audio == null) m_Audio = Get<SoundSource>();
            return m_Audio == null ? null : m_Audio;
        }
    }

    /// Whether the first renderer is enabled; setting switches every renderer that still exists.
    public bool Rendering
    {
        get => Renderers.Count > 0 && Renderers[0] != null && Renderers[0].Enabled;
        set
        {
            foreach (var r in Renderers)
                if (r != null) r.Enabled = value;
        }
    }

    /// The character's event bus: the first one found from the root down, active objects only; absent when
    /// there is none (the next use searches again).
    public zu_EventHandler? EventHandler
    {
        get
        {
            if (m_EventHandler == null) m_EventHandler = Root.Object.GetInChildren<zu_EventHandler>(false);
            return m_EventHandler == null ? null : m_EventHandler;
        }
    }

    /// The component's own run-time type.
    public Type Type => m_Type ??= GetType();

    /// The public instance fields of that type, own and inherited: what presets are applied to.
    public FieldInfo[] Fields => m_Fields ??= zu_ComponentPreset.PublicFields(Type, includeStatic: false);

    /// The component's state manager, made on first use; making it prepares the state "Default".
    public zu_StateManager StateManager => m_StateManager ??= new zu_StateManager(this, States);

    /// The state "Default" as last prepared.
    public zu_State? DefaultState => m_DefaultState;

    /// Frame time times 30: per-frame amounts tuned for 30 frames per second stay the same at any rate.
    public float Delta => GameTime.Delta * 30f;
    /// Smoothed frame time times 30.
    public float SDelta => GameTime.SmoothDelta * 30f;

    // ---- lifecycle

    protected override void OnWake()
    {
        CacheChildren();
        CacheSiblings();
        CacheFamily();
        CacheRenderers();
        CacheAudioSources();
        // A disabled component does not combine its presets now; the default state can't be switched off.
        StateManager.SetState("Default", Enabled);
    }

    protected override void OnStart() => ResetState();

    protected override void OnEnabled()
    {
        var bus = EventHandler;
        if (bus != null) bus.Register(this);
    }

    protected override void OnDisabled()
    {
        var bus = EventHandler;
        if (bus != null) bus.Unregister(this);
    }

    protected override void OnFrame()
    {
        if (m_Initialized) return;
        Init();
        m_Initialized = true;
    }

    /// Runs once, in the component's first frame, after it has woken and started.
    protected virtual void Init() { }

    /// Called after the component's states or preset change.
    public virtual void Refresh() { }

    // ---- states

    /// Switches the named state in this component and, when recursive, in the components of its children
    /// (only active, enabled ones unless `includeDisabled`).
    public void SetState(string state, bool enabled = true, bool recursive = false, bool includeDisabled = false)
    {
        StateManager.SetState(state, enabled);
        if (!recursive) return;
        foreach (var child in Children)
        {
            if (child == null) continue;
            if (!includeDisabled && (!child.Object.ActiveSelf || !child.Enabled)) continue;
            child.SetState(state, enabled, true, includeDisabled);
        }
    }

    /// Every state off, "Default" on, presets combined; then `Refresh`.
    public void ResetState()
    {
        StateManager.Reset();
        Refresh();
    }

    /// Whether the named state is switched on (a blocked state still counts as on).
    public bool StateEnabled(string stateName) => StateManager.IsEnabled(stateName);

    /// Moves the state "Default" to the end of the list (making it when missing), gives it a preset and,
    /// without preset text, a snapshot of the current values; then switches it on.
    public void RefreshDefaultState()
    {
        zu_State? def = null;
        for (int i = States.Count - 1; i >= 0; i--)
        {
            var s = States[i];
            if (s is null || s.Name != "Default") continue;
            States.RemoveAt(i);
            States.Add(s);
        }
        if (States.Count > 0 && States[^1] is { Name: "Default" } last) def = last;
        if (def is null)
        {
            def = new zu_State(Type.Name, "Default");
            States.Add(def);
        }
        if (def.Preset?.ComponentType is null) def.Preset = new zu_ComponentPreset();
        if (def.TextAsset is null) def.Preset.InitFromComponent(this);
        def.Enabled = true;
        m_DefaultState = def;
    }

    /// Applies a preset, takes it as the new default, and refreshes.
    public void ApplyPreset(zu_ComponentPreset? preset)
    {
        zu_ComponentPreset.Apply(this, preset);
        RefreshDefaultState();
        Refresh();
    }

    /// Reads the preset at a resource path and applies it as `ApplyPreset` does; returns the preset.
    public zu_ComponentPreset Load(string path)
    {
        var preset = zu_ComponentPreset.LoadFromResources(this, path);
        RefreshDefaultState();
        Refresh();
        return preset;
    }

    /// Reads a preset from a text asset and applies it as `ApplyPreset` does; returns the preset.
    public zu_ComponentPreset Load(TextAsset? asset)
    {
        var preset = zu_ComponentPreset.LoadFromTextAsset(this, asset);
        RefreshDefaultState();
        Refresh();
        return preset;
    }

    // ---- activation

    /// Cancels a pending silent deactivation and switches the object on (off and on again when it was on).
    public virtual void Activate()
    {
        Timer.Cancel(m_DeactivationTimer);
        ActivateInternal(Object, true);
    }

    public virtual void Deactivate() => Object.SetActive(false);

    /// Sets the object's active flag; activating an active object runs its disable and enable once more.
    public static void ActivateInternal(SceneObject? obj, bool activate)
    {
        if (obj == null) return;
        if (activate && obj!.ActiveInHierarchy) obj.SetActive(false);
        obj!.SetActive(activate);
    }

    /// Switches this component's object and its siblings' on, or off once they are silent.
    public void ActivateGameObject(bool setActive = true)
    {
        if (setActive)
        {
            Activate();
            foreach (var s in Siblings) if (s != null) s.Activate();
            VerifyRenderers();
        }
        else
        {
            DeactivateWhenSilent();
            foreach (var s in Siblings) if (s != null) s.DeactivateWhenSilent();
        }
    }

    /// Hides the object at once and switches it off once no one-shot sound plays on it any more, retrying
    /// every 0.1 s; looping sounds do not hold it.
    public void DeactivateWhenSilent()
    {
        if (IsDestroyed) return;
        if (!Object.ActiveSelf)
        {
            Deactivate();
            return;
        }
        foreach (var source in AudioSources)
        {
            if (source == null || !source.IsPlaying || source.Loop) continue;
            Rendering = false;
            Timer.In(0.1f, m_DeactivateWhenSilent ??= DeactivateWhenSilent, m_DeactivationTimer);
            return;
        }
        Deactivate();
    }

    Timer.Callback? m_DeactivateWhenSilent;

    /// Rebuilds the renderer list when its first entry is gone or no longer lies below this object.
    public void VerifyRenderers()
    {
        if (Renderers.Count == 0) return;
        var first = Renderers[0];
        if (first == null || !zu_Utility.IsDescendant(first.Transform, Transform)) CacheRenderers();
    }

    // ---- caches

    public void CacheChildren()
    {
        Children.Clear();
        foreach (var c in Object.GetAllInChildren<zu_Component>(true))
        {
            var parent = c.Transform.Parent;
            if (parent != null && ReferenceEquals(parent.Object, Object)) Children.Add(c);
        }
    }

    public void CacheSiblings()
    {
        Siblings.Clear();
        foreach (var c in Object.GetAll<zu_Component>())
            if (!ReferenceEquals(c, this)) Siblings.Add(c);
    }

    public void CacheFamily()
    {
        Family.Clear();
        foreach (var c in Root.Object.GetAllInChildren<zu_Component>(true))
            if (!ReferenceEquals(c, this)) Family.Add(c);
    }

    public void CacheRenderers()
    {
        Renderers.Clear();
        Object.CollectInChildren(Renderers, true);
    }

    public void CacheAudioSources()
    {
        AudioSources.Clear();
        Object.CollectInChildren(AudioSources, true);
    }
}
