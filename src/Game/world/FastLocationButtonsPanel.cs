/*
 * Lists the global map's places as buttons, sends the avatar to the one clicked, and fades other
 * interface elements around a trigger volume. A rebuild notice from GlobalMapEntryPoint makes the
 * panel gather the entries and replace its whole list, each new button being filled by
 * FastLocationButton. Separately from the list, the panel sets its own visibility each frame
 * through its canvas group. GlobalMapUI shares no state with the panel and runs its fades as
 * routines.
 */
using System.Collections;
using System.Numerics;
using Fallow.Engine.Content;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// The buttons of the discovered, open places on the map; a button sends the avatar walking there.
public class FastLocationButtonsPanel : Behaviour
{
    public Template? buttonPrefab;
    public RectTransform? contentPanel;
    public float buttonHeight = 40f;
    CanvasGroup? group;
    bool listening;

    public CanvasGroup? Group
    {
        get
        {
            if (group == null) group = Get<CanvasGroup>();
            return group == null ? null : group;
        }
    }

    protected override void OnEnabled()
    {
        if (listening) return;
        listening = true;   // kept while disabled: a hidden panel still keeps its list
        GlobalMapEntryPoint.OnRebuildOpenLocationsList += Rebuild;
    }

    /// <summary>
    /// Pairs with the single subscription made on first enabling; the event is static, so without
    /// this it would go on calling a destroyed panel.
    /// </summary>
    protected override void OnDestroyed() => GlobalMapEntryPoint.OnRebuildOpenLocationsList -= Rebuild;

    void Rebuild() => UpdateLocationsList(FindAll<GlobalMapEntryPoint>());

    public void UpdateLocationsList(IEnumerable<GlobalMapEntryPoint> entries)
    {
        if (contentPanel == null || buttonPrefab == null) return;
        var content = contentPanel!.Transform;
        // Runs from the last child down, so the remaining indices stay valid even if a child
        // leaves the list at once.
        for (int i = content.ChildCount - 1; i >= 0; i--) Destroy(content.GetChild(i).Object);
        int made = 0;
        foreach (var entry in entries)
        {
            if (entry == null || !entry.IsVisible || !entry.IsOpen) continue;
            var copy = buttonPrefab!.Instantiate(content);
            var place = copy.GetInChildren<FastLocationButton>(true);
            if (place != null) place!.Init(entry);
            var button = copy.GetInChildren<Button>(true);
            // Taken when the list is built: a click walks to this stored position, and each
            // button's handler holds its own.
            var target = entry.DestianationPoint.Position;
            if (button != null) button!.onClick.AddListener(() => GoToLocation(target));
            made++;
        }
        var size = contentPanel.SizeDelta;
        // Only the height follows the list: three buttons at 40 give 120, and an empty list gives
        // 0.
        contentPanel.SizeDelta = new Vector2(size.X, made * buttonHeight);
    }

    public void GoToLocation(Vector3 point)
    {
        var avatar = GlobalMapCharacter.Instance;
        if (avatar == null || avatar!.Agent == null) return;
        avatar.Agent!.SetDestination(point);
    }

    protected override void OnFrame() => UpdateVisibility();

    public void UpdateVisibility()
    {
        if (SceneLoadManager.LevelLoading) { SetVisibilityState(false); return; }
        var player = Player.Instance;
        var bus = player == null ? null : player!.FPPlayer;
        // Without a player or its bus the panel shows; only a dead player hides it here.
        SetVisibilityState(bus == null || !bus!.Dead.Active);
    }

    /// Designer hook: the panel hides while the splash screen shows.
    public void OnSplashScreenStateChanged(bool shown) => SetVisibilityState(!shown);

    public void SetVisibilityState(bool state)
    {
        var g = Group;
        if (g == null) return;
        // Opacity alone would leave an unseen panel catching clicks, so all three change together.
        // The object stays active, so the per-frame check can show it again.
        g!.alpha = state ? 1 : 0;
        g.interactable = state;
        g.blocksHits = state;
    }
}

/// One place's button: its name and picture.
public class FastLocationButton : Behaviour
{
    public RawImage? image;

    public void Init(GlobalMapEntryPoint entry)
    {
        var text = Object.GetInChildren<TextLocalizator>(true);
        if (text == null) return;
        text!.LocalizedString = entry.PointName;
        if (image == null) return;
        image!.texture = entry.Image;
        image.Enabled = entry.Image != null;   // a place without a picture shows its name alone, not a blank square
    }
}

/// Interface elements that fade in while the avatar stands in this volume.
public class GlobalMapUI : Behaviour, ITriggerListener
{
    public float alphaChangeSpeed = 4f;
    CanvasGroup? group;

    protected override void OnStart()
    {
        group = Get<CanvasGroup>();
        if (group != null) group!.alpha = 0;
    }

    public void TriggerEntered(Collider other)
    {
        if (other.Get<GlobalMapCharacter>() == null) return;
        // Ends a fade still running the other way; otherwise both would pull the opacity against
        // each other each frame.
        StopAllRoutines();
        StartRoutine(SetAlpha(1));
    }

    public void TriggerExited(Collider other)
    {
        if (other.Get<GlobalMapCharacter>() == null) return;
        StopAllRoutines();
        StartRoutine(SetAlpha(0));
    }

    /// <summary>
    /// Closes a share of the remaining gap each frame, so the fade slows towards its end: at speed
    /// 4 and a 0.05 s frame the share is 0.2, taking 0 to 0.2, then 0.36. The clamp stops a long
    /// frame from overshooting, and the tolerance ends the loop.
    /// </summary>
    public IEnumerator SetAlpha(float target)
    {
        if (group == null) group = Get<CanvasGroup>();
        if (group == null) yield break;
        while (MathF.Abs(group!.alpha - target) > 1e-5f)
        {
            group.alpha = float.Lerp(group.alpha, target, Math.Clamp(alphaChangeSpeed * Engine.GameTime.Delta, 0, 1));
            yield return null;
        }
    }
}
