namespace Fallow.Engine.Scene;

/// A part of a scene object. Plain components hold data and engine state; behaviours (the subclass) get
/// lifecycle callbacks and an enabled flag.
public abstract class Component : EngineObject
{
    SceneObject? owner;

    /// The scene object this component is on.
    public SceneObject Object { get { MainThread.Check("Component"); return owner ?? throw new InvalidOperationException("Component is not attached"); } }

    /// The object's transform.
    public Transform Transform => Object.Transform;

    public override string Name { get => owner?.Name ?? GetType().Name; set { if (owner is not null) owner.Name = value; } }

    /// The object's tag.
    public string Tag { get => Object.Tag; set => Object.Tag = value; }

    internal bool woken;          // wake has run
    internal bool wasEnabled;     // enable ran without a matching disable

    internal void Attach(SceneObject o) => owner = o;

    internal bool IsAttached => owner is not null;
    internal SceneObject? OwnerOrNull => owner;

    /// Display text of the component: its object's name, then its class in parentheses.
    public string DisplayText => $"{Name} ({GetType().Name})";

    /// Shortcuts for finding siblings, children and parents of this component's object.
    public T? Get<T>() where T : class => Object.Get<T>();
    public List<T> GetAll<T>() where T : class => Object.GetAll<T>();
    public T? GetInChildren<T>(bool includeInactive = false) where T : class => Object.GetInChildren<T>(includeInactive);
    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class => Object.GetAllInChildren<T>(includeInactive);
    public T? GetInParents<T>(bool includeInactive = false) where T : class => Object.GetInParents<T>(includeInactive);

    // Engine-side hooks for the engine's own component kinds (colliders, renderers, sources): called when the
    // component starts or stops taking part in the world, and once when it is destroyed.
    private protected virtual void EngineEnable() { }
    private protected virtual void EngineDisable() { }
    private protected virtual void EngineDestroy() { }
    internal void RunEngineEnable() => EngineEnable();
    internal void RunEngineDisable() => EngineDisable();
    internal void RunEngineDestroy() => EngineDestroy();

    /// Whether the component takes part in the world: its object is active in the hierarchy and, for
    /// behaviours, it is enabled.
    public virtual bool IsActiveAndEnabled => owner is not null && !IsDestroyed && owner.ActiveInHierarchy;

    public override string ToString() => DisplayText;
}
