using System.Collections;
using Fallow.Engine.Content;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The hand-held computer: a full-screen object made when the player opens it; while open the HUD is
/// hidden, input is locked and the world cameras draw their reduced layers. Closing gives all of that back
/// at once; the object itself goes a few seconds later.
public class Palmtop : Behaviour
{
    public Hook onClose = new();
    public float destroyDelay = 3;

    [Transient] bool closed;
    [Transient] bool subscribed;

    /// The open palmtop (not yet closed), or none.
    public static Palmtop? Current
    {
        get
        {
            foreach (var p in FindAll<Palmtop>())
                if (!p.closed) return p;
            return null;
        }
    }

    public bool IsClosed => closed;

    /// The page the palmtop opens on in the current level; without one, its first page.
    public static PalmtopPage? DefaultPage(SceneObject root)
    {
        var pages = root.GetAllInChildren<PalmtopPage>(includeInactive: true);
        foreach (var page in pages)
            if (page.IsDefault) return page;
        return pages.Count > 0 ? pages[0] : null;
    }

    protected override void OnEnabled()
    {
        var bus = UIManager.Instance == null ? null : UIManager.Instance!.FPPlayer;
        if (bus != null && bus!.Zoom.Active) bus.Zoom.Stop(0);
        EventManager.Instance.OnPlayerDie += OnPlayerDead;
        subscribed = true;
    }

    protected override void OnDisabled()
    {
        if (!subscribed) return;
        EventManager.Instance.OnPlayerDie -= OnPlayerDead;
        subscribed = false;
    }

    protected override void OnStart()
    {
        var ui = UIManager.Instance;
        if (ui != null) ui!.IsVisible = false;
        EventManager.Instance.SetCameraRenderingState(true);
        if (ui != null) ui!.CloseActionsPopup();
        EventManager.Instance.LockInput(this);
    }

    protected override void OnDestroyed() => Scenes.UnloadUnusedAssets();

    void OnPlayerDead(Player _) => Close();

    public void Close()
    {
        if (closed) return;
        closed = true;
        var group = Object.Get<CanvasGroup>();
        if (group != null)
        {
            group!.alpha = 0;
            group.interactable = false;
            group.blocksHits = false;
        }
        var ui = UIManager.Instance;
        if (ui != null) ui!.IsVisible = true;
        EventManager.Instance.UnlockInput(this);
        Destroy(Object, destroyDelay);
        foreach (var handler in Object.GetAllInChildren<IClosePalmtopHandler>(includeInactive: true)) handler.OnClose();
        EventManager.Instance.SetCameraRenderingState(false);
        onClose.Invoke();
    }
}

/// The palmtop's back button: closes the quest description, else returns to the default page, else closes.
public class PalmtopCloseButton : Behaviour
{
    [Transient] List<PalmtopPage> pages = new();

    protected override void OnStart()
    {
        pages = Transform.Root.Object.GetAllInChildren<PalmtopPage>(includeInactive: true);
        var button = Object.Get<Button>();
        if (button != null) button!.onClick.AddListener(Back);
    }

    public void Back()
    {
        var description = Transform.Root.Object.GetInChildren<QuestSystem.QuestDescriptionPanel>(includeInactive: true);
        if (description != null && description!.IsVisible) { description.Hide(); return; }
        var home = pages.FirstOrDefault(p => p != null && p.IsDefault) ?? (pages.Count > 0 ? pages[0] : null);
        for (int i = pages.Count - 1; i >= 0; i--)
        {
            var page = pages[i];
            if (page == null || !page.IsVisible || page == home) continue;
            page.Hide();
            if (home != null) home.Show();
            return;
        }
        var palmtop = GetInParents<Palmtop>(includeInactive: true);
        if (palmtop != null) palmtop!.Close();
    }
}

/// A button that opens the palmtop from its template.
public class PaltopButton : Behaviour
{
    public Template? palmtopPrefab;
    [Transient] Routine? opening;

    protected override void OnStart()
    {
        var button = Object.Get<Button>();
        if (button == null) { Log.Error("No button is assigned to object with PalmtopButton"); return; }
        button!.onClick.AddListener(ShowPalmtop);
    }

    /// Whether an opening routine runs.
    public bool IsOpening => opening != null;

    public void ShowPalmtop()
    {
        if (opening != null) return;
        var ui = UIManager.Instance;
        if (ui != null && ui!.PlayerDead) return;   // nothing opens under the death screen
        if (Palmtop.Current != null) return;
        opening = StartRoutine(Open());
    }

    IEnumerator Open()
    {
        var unloading = Scenes.UnloadUnusedAssets();
        while (!unloading.IsDone) yield return null;
        if (palmtopPrefab == null) Log.Error("Palmtop prefab is null. Please assign it");
        else palmtopPrefab!.Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        opening = null;
    }
}

/// A palmtop element usable only in ordinary levels; greyed out on the global map and in encounters.
public class MemoryPage : Behaviour
{
    public float disabledAlpha = 0.1f;

    protected override void OnEnabled()
    {
        var group = Object.Get<CanvasGroup>();
        if (group == null) return;
        bool usable = !GlobalMapController.IsGlobalMapLevel && !EncounterController.IsEncounterLevel;
        group!.interactable = usable;
        group.blocksHits = usable;
        group.alpha = usable ? 1 : disabledAlpha;
    }
}
