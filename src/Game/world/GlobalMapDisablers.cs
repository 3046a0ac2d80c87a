using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// Hears the global map's enter and exit notices from creation to destruction, also while inactive, and starts
/// as the current level calls for.
public abstract class GlobalMapNoticeListener : Behaviour
{
    protected override void OnWake()
    {
        var hub = EventManager.Instance;
        hub.OnEnterToGlobalMap += OnEnterToGlobalMap;
        hub.OnExitFromGlobalMap += OnExitFromGlobalMap;
        if (GlobalMapController.IsGlobalMapLevel) OnEnterToGlobalMap(); else OnExitFromGlobalMap();
    }

    protected override void OnDestroyed()
    {
        var hub = EventManager.Instance;
        hub.OnEnterToGlobalMap -= OnEnterToGlobalMap;
        hub.OnExitFromGlobalMap -= OnExitFromGlobalMap;
    }

    public abstract void OnEnterToGlobalMap();
    public abstract void OnExitFromGlobalMap();
}

/// Switches listed components off on the global map and on elsewhere; listens from creation to destruction.
public class GlobalMapBehaviourDisabler : GlobalMapNoticeListener
{
    public List<Behaviour?> behaviours = new();

    public override void OnEnterToGlobalMap() => Set(false);
    public override void OnExitFromGlobalMap() => Set(true);

    void Set(bool on)
    {
        foreach (var b in behaviours) if (b != null) b.Enabled = on;
    }
}

/// Hides its own object on the global map and shows it elsewhere, also when it was inactive meanwhile.
public class GlobalMapGameObjectDisabler : GlobalMapNoticeListener
{
    public override void OnEnterToGlobalMap() => SetState(false);
    public override void OnExitFromGlobalMap() => SetState(true);
    public void SetState(bool state) => Object.SetActive(state);
}

/// Dims an interface group on the global map (not interactable, no hits) and restores it elsewhere; set for the
/// current level each time it is enabled, so it is right even when it missed a notice.
public class GlobalMapUIDisabler : Behaviour
{
    public float disabledAlpha;
    CanvasGroup? group;

    protected override void OnEnabled()
    {
        SetState(!GlobalMapController.IsGlobalMapLevel);
        var hub = EventManager.Instance;
        hub.OnEnterToGlobalMap += OnEnterToGlobalMap;
        hub.OnExitFromGlobalMap += OnExitFromGlobalMap;
    }

    protected override void OnDisabled()
    {
        var hub = EventManager.Instance;
        hub.OnEnterToGlobalMap -= OnEnterToGlobalMap;
        hub.OnExitFromGlobalMap -= OnExitFromGlobalMap;
    }

    public void OnEnterToGlobalMap() => SetState(false);
    public void OnExitFromGlobalMap() => SetState(true);

    public void SetState(bool state)
    {
        if (group == null) group = Get<CanvasGroup>();
        if (group == null) return;
        group!.alpha = state ? 1 : disabledAlpha;
        group.interactable = state;
        group.blocksHits = state;
    }
}

/// Stops an interface group from taking drops (and other hits) on the global map.
public class GlobalMapDropDisabler : GlobalMapNoticeListener
{
    CanvasGroup? group;

    public override void OnEnterToGlobalMap() => SetHits(false);
    public override void OnExitFromGlobalMap() => SetHits(true);

    void SetHits(bool on)
    {
        if (group == null) group = Get<CanvasGroup>();
        if (group != null) group!.blocksHits = on;
    }
}
