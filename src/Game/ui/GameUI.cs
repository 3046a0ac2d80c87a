using System.Numerics;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;

namespace Fallow.Game;

/// The in-game HUD's bars and layout editor. The bars switch between the normal row and the options row; in
/// edit mode every movable HUD button is shown and inert, a finger picks one up and drags it, and the save
/// button stores the layout in the settings, from which it is applied each time the HUD starts. The touch
/// controls show only on a touch screen.
public class GameUI : Behaviour
{
    public enum TopBarState { Default = 0, Options = 1 }
    public enum Mode { None = 0, Edit = 1 }

    /// The bars' buttons, wired by the UI manager: open and close the options, the options tab, the layout
    /// tab, leave the game; and the save button of the layout.
    public Button? openOptions, closeOptions, totalSettings, buttonsSettings, exitGame, saveButtons;
    /// The elements of the options row and of the normal row.
    public List<SceneObject?> optionsUIItems = new();
    public List<SceneObject?> defaultUIItems = new();
    /// The two bars.
    public SceneObject? topBar, bottomBar;
    /// The instruction shown in edit mode.
    public Label? editModeDescription;
    /// Highlights of the options tab and the layout tab.
    public Image? optionsBacklight, settingsBacklight;
    /// The movable HUD buttons, in the order of the stored layout.
    public List<RectTransform?> gameButton = new();
    /// The touch controls, active only on a touch screen.
    public SceneObject? touchControls;
    /// What the keys do, active only without a touch screen (there the keys do not walk or look).
    public SceneObject? keyHints;

    [Transient] public TopBarState State = TopBarState.Default;
    [Transient] public Mode EditMode = Mode.None;
    /// Buttons edit mode had to activate; deactivated again when it ends.
    [Transient] public List<RectTransform> changeList = new();
    /// The button being dragged.
    [Transient] public RectTransform? selectedRect;

    /// The settings key of the layout.
    public const string ButtonsPositionKey = "buttonsPosition";
    public const string saveName = ButtonsPositionKey;
    /// Larger placement values than this come from a damaged file: such a record counts as unset.
    public const float PlacementLimit = 100_000;

    Action? m_Save;

    protected override void OnWake()
    {
        if (touchControls != null) touchControls!.SetActive(InputState.TouchScreen);
        if (keyHints != null) keyHints!.SetActive(!InputState.TouchScreen);
    }

    protected override void OnStart()
    {
        LoadButtonsPosition();
        ShowEditControls(false);
        if (saveButtons != null) saveButtons!.onClick.AddListener(m_Save ??= () => SaveButtonsPosition());
        Highlight(options: true);
    }

    void ShowEditControls(bool shown)
    {
        if (editModeDescription != null) editModeDescription!.Object.SetActive(shown);
        if (saveButtons != null) saveButtons!.Object.SetActive(shown);
    }

    void Highlight(bool options)
    {
        if (optionsBacklight != null) optionsBacklight!.Enabled = options;
        if (settingsBacklight != null) settingsBacklight!.Enabled = !options;
    }

    /// Shows or hides both bars.
    public void SetActive(bool enable)
    {
        if (topBar != null) topBar!.SetActive(enable);
        if (bottomBar != null) bottomBar!.SetActive(enable);
    }

    /// Switches the bars' row; nothing when it shows already. Back to the normal row ends layout editing
    /// without storing the layout.
    public void SetTopBar(TopBarState state)
    {
        if (state == State) return;
        bool options = state == TopBarState.Options;
        foreach (var item in (options ? defaultUIItems : optionsUIItems)) if (item != null) item!.SetActive(false);
        foreach (var item in (options ? optionsUIItems : defaultUIItems)) if (item != null) item!.SetActive(true);
        if (options) Highlight(options: true);
        else
        {
            Reset();
            Highlight(options: false);
        }
        State = state;
    }

    /// Toggles layout editing: every button shown and inert while it lasts.
    public void ChangeMode()
    {
        bool edit = EditMode == Mode.None;
        ShowEditControls(edit);
        var ui = UIManager.Instance;
        var binoculars = ui != null ? ui!.Binoculars : null;
        foreach (var rect in gameButton)
        {
            if (rect == null) continue;
            if (binoculars != null)
            {
                if (edit) binoculars!.StartEditButtons();
                else binoculars!.StopEditButtons();
            }
            if (edit && !rect!.Object.ActiveSelf)
            {
                rect.Object.SetActive(true);
                changeList.Add(rect);
            }
            SetLive(rect!, !edit);
        }
        if (!edit) DeactivateChanged();
        selectedRect = null;
        Highlight(options: !edit);
        EditMode = edit ? Mode.Edit : Mode.None;
    }

    // A button takes no clicks while edited; a pad without a button stops taking pointer events.
    static void SetLive(RectTransform rect, bool live)
    {
        var button = rect.Object.Get<Button>();
        if (button != null) { button!.interactable = live; return; }
        var trigger = rect.Object.Get<PointerTrigger>();
        if (trigger != null) trigger!.Enabled = live;
    }

    void DeactivateChanged()
    {
        foreach (var rect in changeList) if (rect != null) rect.Object.SetActive(false);
        changeList.Clear();
    }

    /// Ends layout editing and its leftovers.
    public void Reset()
    {
        if (EditMode == Mode.Edit) ChangeMode();
        ShowEditControls(false);
        DeactivateChanged();
    }

    protected override void OnFrame()
    {
        if (EditMode != Mode.Edit || InputState.TouchCount == 0) return;
        var touch = InputState.GetTouch(0);
        switch (touch.Phase)
        {
            case Fallow.Engine.Input.TouchPhase.Began: SelectGameButton(touch.Position); break;
            case Fallow.Engine.Input.TouchPhase.Moved:
            case Fallow.Engine.Input.TouchPhase.Ended:
            case Fallow.Engine.Input.TouchPhase.Cancelled:
                if (selectedRect != null) SetGameButtonPosition(touch.Position);
                break;
        }
    }

    /// Picks the first button, in list order, under the screen point; none when no button is there.
    public void SelectGameButton(Vector2 screenPoint)
    {
        selectedRect = null;
        foreach (var rect in gameButton)
            if (rect != null && rect!.Object.ActiveInHierarchy && rect.ContainsScreenPoint(screenPoint))
            {
                selectedRect = rect;
                return;
            }
    }

    /// Puts the selected button at the screen point.
    public void SetGameButtonPosition(Vector2 screenPoint)
    {
        if (selectedRect == null) return;
        if (!RectTransform.Of(Object).ScreenToLocal(screenPoint, out var local)) return;
        var world = Transform.TransformPoint(new Vector3(local, 0));
        var parent = selectedRect!.Transform.Parent;
        var inParent = parent != null ? parent!.InverseTransformPoint(world) : world;
        selectedRect.Transform.LocalPosition = new Vector3(inParent.X, inParent.Y, 0);
    }

    /// Applies the stored layout: record i to button i, for the indices both have. A stored value that is not
    /// a list applies nothing; a list of another length applies what fits; a record that is missing, holds a
    /// value that is not a finite number or lies beyond the placement limit counts as unset. Each is one
    /// error line; nothing is written back until the player saves.
    public void LoadButtonsPosition()
    {
        SerializableRectTransform?[]? layout;
        try { layout = PlayerSaveManager.GetSettings<SerializableRectTransform?[]>(ButtonsPositionKey); }
        catch (InvalidCastException e)
        {
            Log.Error($"The HUD layout in the settings is not a list of placements ({e.Message}); the HUD keeps its design");
            return;
        }
        if (layout is null) return;
        if (layout.Length != gameButton.Count)
            Log.Error($"The HUD layout in the settings holds {layout.Length} placements for {gameButton.Count} buttons; the ones that fit are applied");
        int n = Math.Min(layout.Length, gameButton.Count);
        int bad = -1;
        for (int i = 0; i < n; i++)
        {
            var record = layout[i];
            if (record is null || !record.IsFinite || !record.IsWithin(PlacementLimit))
            {
                if (bad < 0) bad = i;
                continue;
            }
            var rect = gameButton[i];
            if (rect != null) record.SetupRectTransform(rect!);
        }
        if (bad >= 0) Log.Error($"The HUD layout in the settings has a bad placement at {bad}; that button keeps its design");
    }

    /// Stores the placement of every button, in list order; false when the settings could not be written.
    public bool SaveButtonsPosition()
    {
        var layout = new SerializableRectTransform[gameButton.Count];
        for (int i = 0; i < layout.Length; i++)
        {
            var rect = gameButton[i];
            layout[i] = rect != null ? new SerializableRectTransform(rect!) : new SerializableRectTransform();
        }
        return PlayerSaveManager.UpdateSettings(ButtonsPositionKey, layout);
    }
}
