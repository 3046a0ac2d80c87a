using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The in-game HUD's bars and layout. Here what the touch controls and the UI manager need of it: the touch
/// controls show only on a touch screen, the player's layout of the movable controls is applied when the HUD
/// starts and saved in the settings, and the bars switch between the normal row and the options row.
public class GameUI : Behaviour
{
    public enum TopBarState { Default = 0, Options = 1 }
    public enum Mode { None = 0, Edit = 1 }

    /// The bars' buttons, wired by the UI manager: open and close the options, the options tab, the layout
    /// tab, leave the game, and save the layout.
    public Button? openOptions, closeOptions, totalSettings, buttonsSettings, exitGame, saveButtons;
    /// The elements of the options row and of the normal row.
    public List<SceneObject?> optionsUIItems = new();
    public List<SceneObject?> defaultUIItems = new();
    /// The two bars.
    public SceneObject? topBar, bottomBar;
    [Transient] public TopBarState State = TopBarState.Default;
    [Transient] public Mode EditMode = Mode.None;

    /// Shows or hides both bars.
    public void SetActive(bool enable)
    {
        if (topBar != null) topBar!.SetActive(enable);
        if (bottomBar != null) bottomBar!.SetActive(enable);
    }

    /// Switches the bars' row; nothing when it shows already.
    public void SetTopBar(TopBarState state)
    {
        if (state == State) return;
        bool options = state == TopBarState.Options;
        foreach (var item in optionsUIItems) if (item != null) item!.SetActive(options);
        foreach (var item in defaultUIItems) if (item != null) item!.SetActive(!options);
        if (!options) Reset();
        State = state;
    }

    /// Toggles layout editing (the dragging of the buttons comes with the layout editor).
    public void ChangeMode() => EditMode = EditMode == Mode.Edit ? Mode.None : Mode.Edit;

    /// Ends layout editing.
    public void Reset()
    {
        if (EditMode == Mode.Edit) ChangeMode();
    }
    /// The settings key of the layout.
    public const string ButtonsPositionKey = "buttonsPosition";

    /// The HUD's movable controls, in the order of the saved layout.
    public List<RectTransform?> controls = new();
    /// The touch controls, active only on a touch screen.
    public SceneObject? touchControls;
    /// What the keys do, active only without a touch screen (there the keys do not walk or look).
    public SceneObject? keyHints;

    protected override void OnWake()
    {
        if (touchControls != null) touchControls!.SetActive(InputState.TouchScreen);
        if (keyHints != null) keyHints!.SetActive(!InputState.TouchScreen);
    }

    protected override void OnStart() => LoadButtonsPosition();

    /// Applies the saved layout: record i to control i, for the indices both have. A layout that is not a list
    /// of records, or holds a bad record, is one error line and changes nothing; the settings stay as they are.
    public void LoadButtonsPosition()
    {
        SerializableRectTransform[]? layout;
        try { layout = PlayerSaveManager.GetSettings<SerializableRectTransform[]>(ButtonsPositionKey); }
        catch (InvalidCastException e)
        {
            Log.Error($"The HUD layout in the settings is not a list of placements ({e.Message}); the HUD keeps its design");
            return;
        }
        if (layout is null) return;
        int n = Math.Min(layout.Length, controls.Count);
        for (int i = 0; i < n; i++)
            if (layout[i] is not { IsFinite: true })
            {
                Log.Error($"The HUD layout in the settings has a bad placement at {i}; the HUD keeps its design");
                return;
            }
        for (int i = 0; i < n; i++)
        {
            var rect = controls[i];
            if (rect != null) layout[i].SetupRectTransform(rect!);
        }
    }

    /// Saves the placement of every control, in list order; false when the settings could not be written.
    public bool SaveButtonsPosition()
    {
        var layout = new SerializableRectTransform[controls.Count];
        for (int i = 0; i < layout.Length; i++)
        {
            var rect = controls[i];
            layout[i] = rect != null ? new SerializableRectTransform(rect!) : new SerializableRectTransform();
        }
        return PlayerSaveManager.UpdateSettings(ButtonsPositionKey, layout);
    }
}
