using Fallow.Engine.Platform;

namespace Fallow.Game;

/// An event bus that also switches the states of the framework components under it: an activity bound to
/// states turns the state of its own name on in every component when it starts, and off when it stops.
public abstract class zu_StateEventHandler : zu_EventHandler
{
    protected readonly List<zu_Component> m_StateTargets = new();

    /// The top-level framework components of the hierarchy; their children are reached through recursion.
    public IReadOnlyList<zu_Component> StateTargets => m_StateTargets;

    protected override void OnWake()
    {
        base.OnWake();
        m_StateTargets.Clear();
        foreach (var c in Transform.Root.Object.GetAllInChildren<zu_Component>(true))
        {
            var parent = c.Transform.Parent;
            if (parent == null || parent!.Object.Get<zu_Component>() == null) m_StateTargets.Add(c);
        }
    }

    public void BindStateToActivity(zu_Activity? a)
    {
        BindStateToActivityOnStart(a);
        BindStateToActivityOnStop(a);
    }

    public void BindStateToActivityOnStart(zu_Activity? a)
    {
        if (!ActivityInitialized(a)) return;
        string name = a!.EventName;
        a.StartCallbacks += () => SetState(name, true, true, false);
    }

    public void BindStateToActivityOnStop(zu_Activity? a)
    {
        if (!ActivityInitialized(a)) return;
        string name = a!.EventName;
        a.StopCallbacks += () => SetState(name, false, true, false);
    }

    public bool ActivityInitialized(zu_Activity? a)
    {
        if (a is null)
        {
            Log.Error($"Error: ({DisplayText}) Activity is null.");
            return false;
        }
        if (string.IsNullOrEmpty(a.EventName))
        {
            Log.Error($"Error: ({DisplayText}) Activity not initialized. Make sure the event handler has run its Awake call before binding layers.");
            return false;
        }
        return true;
    }

    /// The component `SetState` with these arguments on every state target, in order.
    public void SetState(string state, bool setActive = true, bool recursive = true, bool includeDisabled = false)
    {
        foreach (var target in m_StateTargets)
            if (target != null) target.SetState(state, setActive, recursive, includeDisabled);
    }

    /// Sets each activity's state to whether the activity runs, in every state target.
    public void RefreshActivityStates()
    {
        foreach (var ev in Events)
            if (ev is zu_Activity activity) SetState(activity.EventName, activity.Active, true, false);
    }

    /// Leaves every state target with only "Default" on.
    public void ResetActivityStates()
    {
        foreach (var target in m_StateTargets)
            if (target != null) target.ResetState();
    }
}
