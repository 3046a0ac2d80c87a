/*
 * Feeds one sphere per listener to an engine visibility group and passes the results back to scene
 * objects. Listeners register with the checker on enable and unregister on disable; after each
 * frame the checker copies their positions and radii into the sphere array and gives newcomers a
 * start report, while later changes arrive through the group's event. A listener's place in the
 * list is also its sphere's index, so list, array and sphere count must stay in step. Renderer
 * switching and the visibility condition both build on a listener and never talk to the checker
 * themselves.
 */
using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Tells scene objects whether the camera sees them: one engine visibility group tests a sphere per
/// registered listener once a frame, and listeners hear only of changes (and one start report each).
public class OcclusionChecker : Behaviour
{
    /// <summary>
    /// Both the table's first size and the step by which it grows.
    /// </summary>
    public const int DefaultSpheresCount = 1000;

    public enum EventType { Unknown = 0, StartVisbile = 1, StartInvisible = 2, BecomeVisible = 3, BecomeInvisible = 4 }

    /// <summary>
    /// Null before waking and after destruction; UpdateInfo then does nothing.
    /// </summary>
    VisibilityGroup? group;
    /// <summary>
    /// Entry i belongs to listeners[i]. The array never shrinks, so entries past the listener count
    /// may hold old spheres.
    /// </summary>
    BoundingSphere[] spheres = new BoundingSphere[DefaultSpheresCount];
    readonly List<OcclusionCheckListener> listeners = new();
    // By reference: a destroyed object does not equal itself.
    readonly HashSet<OcclusionCheckListener> registered = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Listeners still owed a start report; emptied by each full UpdateInfo.
    /// </summary>
    readonly List<OcclusionCheckListener> addedListeners = new();
    static OcclusionChecker? checker;

    /// The scene's checker, looked up again when the cached one is gone.
    public static OcclusionChecker? Checker
    {
        // The static field can outlive its scene, and a destroyed checker compares equal to null,
        // which triggers a new search. The result is null when none is found.
        get
        {
            if (checker == null) checker = FindFirst<OcclusionChecker>();
            return checker;
        }
    }

    public int ListenerCount => listeners.Count;

    protected override void OnWake()
    {
        group = new VisibilityGroup { TargetCamera = Get<Camera>() };
        group.StateChanged += OnGroupStateChanged;
        group.SetBoundingSpheres(spheres);
        group.Enabled = true;
    }

    protected override void OnDestroyed()
    {
        if (group is not null) group.Dispose();
        group = null;
    }

    /// <summary>
    /// A second registration of the same listener is ignored. The start report comes with the next
    /// UpdateInfo, not from this call.
    /// </summary>
    public void RegisterListener(OcclusionCheckListener listener)
    {
        if (!registered.Add(listener)) return;
        listeners.Add(listener);
        addedListeners.Add(listener);
    }

    /// <summary>
    /// Removal moves later listeners down one place: taking out place 2 of five turns 3 and 4 into
    /// 2 and 3. A place is therefore no lasting id and must be looked up anew.
    /// </summary>
    public void UnregisterListener(OcclusionCheckListener listener)
    {
        if (registered.Remove(listener)) listeners.RemoveAt(PlaceOf(listener));
    }

    protected override void OnAfterFrame() => UpdateInfo();

    void UpdateInfo()
    {
        if (group is null) return;
        // Runs backwards so that a removal doesn't shift entries still to be checked. The
        // destroyed object can still be removed from the set because that compares references.
        for (int i = listeners.Count - 1; i >= 0; i--)
            if (listeners[i] == null) { registered.Remove(listeners[i]); listeners.RemoveAt(i); }
        // Full table: grow by another thousand rather than leave listeners untracked.
        if (listeners.Count > spheres.Length)
        {
            // With 1000 spheres and 2500 listeners the size goes 1000, 2000, 3000.
            int size = spheres.Length;
            while (size < listeners.Count) size += DefaultSpheresCount;
            Array.Resize(ref spheres, size);
        }
        for (int i = 0; i < listeners.Count; i++)
        {
            var l = listeners[i];
            spheres[i].position = l.Position;
            spheres[i].radius = l.radius;
        }
        // Handed over again each time, since a resize replaces the array; the count then limits
        // the test to the filled entries.
        group.SetBoundingSpheres(spheres);
        group.SphereCount = listeners.Count;
        for (int i = 0; i < addedListeners.Count; i++)
        {
            var l = addedListeners[i];
            // Skips a listener that was destroyed or unregistered before its first report.
            if (l == null || !registered.Contains(l)) continue;
            int place = PlaceOf(l);
            l.OnStateChanged(group.IsVisible(place) ? EventType.StartVisbile : EventType.StartInvisible);
        }
        addedListeners.Clear();
    }

    /// <summary>
    /// Linear search by reference; -1 when absent. Callers check registration first.
    /// </summary>
    int PlaceOf(OcclusionCheckListener listener)
    {
        for (int i = 0; i < listeners.Count; i++)
            if (ReferenceEquals(listeners[i], listener)) return i;
        return -1;
    }

    void OnGroupStateChanged(VisibilityChange change)
    {
        // The cast turns a negative index into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends.
        if ((uint)change.Index >= (uint)listeners.Count) return;
        var l = listeners[change.Index];
        if (l == null) return;
        EventType type;
        if (change.HasBecomeInvisible) type = EventType.BecomeInvisible;
        else if (change.HasBecomeVisible) type = EventType.BecomeVisible;
        else { Log.Error("Unknown event"); type = EventType.Unknown; }
        l.OnStateChanged(type);
    }
}

/// A sphere on an object that the checker reports on: designer events and a visibility flag.
public class OcclusionCheckListener : Behaviour
{
    public sealed class VisibilityEvent : Hook<bool> { }

    public float radius = 1f;
    public System.Numerics.Vector3 positionLocalShift;
    public Hook onBecomeVisible = new();
    public Hook onBecomeInvisible = new();
    public VisibilityEvent onVisibilityChanged = new();
    bool isVisible;

    public float Radius { get => radius; set => radius = value; }
    public Hook OnBecomeVisible => onBecomeVisible;
    public Hook OnBecomeInvisible => onBecomeInvisible;
    public VisibilityEvent OnVisibilityChanged => onVisibilityChanged;
    public bool IsVisible => isVisible;

    /// The sphere's centre: the shift turns with the object but does not scale.
    public System.Numerics.Vector3 Position =>
        Transform.Position + System.Numerics.Vector3.Transform(positionLocalShift, Transform.Rotation);

    /// <summary>
    /// The visible and invisible hooks run before the flag changes, so their handlers still read
    /// the old IsVisible; onVisibilityChanged handlers read the new one. An Unknown event calls
    /// neither of the first two hooks but sets and reports false.
    /// </summary>
    public void OnStateChanged(OcclusionChecker.EventType eventType)
    {
        if (eventType is OcclusionChecker.EventType.StartVisbile or OcclusionChecker.EventType.BecomeVisible) onBecomeVisible.Invoke();
        else if (eventType is OcclusionChecker.EventType.StartInvisible or OcclusionChecker.EventType.BecomeInvisible) onBecomeInvisible.Invoke();
        isVisible = eventType is OcclusionChecker.EventType.StartVisbile or OcclusionChecker.EventType.BecomeVisible;
        onVisibilityChanged.Invoke(isVisible);
    }

    protected override void OnEnabled()
    {
        var c = OcclusionChecker.Checker;
        if (c != null) c.RegisterListener(this);
    }

    protected override void OnDisabled()
    {
        var c = OcclusionChecker.Checker;
        if (c != null) c.UnregisterListener(this);
    }
}

/// Switches an object's renderers off while the camera does not see it.
public class RendererDisabler : Behaviour
{
    /// <summary>
    /// The listener on the same object, looked up on each enable and dropped on disable.
    /// </summary>
    public OcclusionCheckListener? checker;
    public readonly List<Renderer> renderers = new();

    protected override void OnEnabled()
    {
        Object.CollectInChildren(renderers, false);
        checker = Get<OcclusionCheckListener>();
        if (checker != null) checker.OnVisibilityChanged.AddListener(OnStateChanged);
    }

    protected override void OnDisabled()
    {
        if (checker != null) checker.OnVisibilityChanged.RemoveListener(OnStateChanged);
        checker = null;
        renderers.Clear();
    }

    public void OnStateChanged(bool newState)
    {
        foreach (var r in renderers)
            if (r != null) r.Enabled = newState;
    }
}

/// Holds while its object is in the camera's view (or, inverted, while it is not; also before the first report).
public class IsVisibleCondition : ConditionBehaviour
{
    public bool inverse;
    public float radius = 1f;
    OcclusionCheckListener? visibilityListener;

    public override int Complexity => 100;

    /// <summary>
    /// The radius is copied once, here. The checker reads the listener's radius afresh every frame,
    /// so setting it after the listener is added is in time.
    /// </summary>
    protected override void OnWake()
    {
        visibilityListener = Object.Add<OcclusionCheckListener>();
        visibilityListener.Radius = radius;
    }

    public override bool IsSatisfied()
    {
        bool visible = visibilityListener != null && visibilityListener.IsVisible;
        return inverse ? !visible : visible;
    }
}
