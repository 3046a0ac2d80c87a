using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The in-game HUD. Here only what the touch controls need of it: they show only on a touch screen, and the
/// player's layout of the movable controls is applied when the HUD starts and saved in the settings.
public class GameUI : Behaviour
{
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
