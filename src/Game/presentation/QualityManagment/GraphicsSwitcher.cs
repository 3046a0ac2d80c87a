/*
 * Wires the object's button to one of two QualityManager setters, then reads the same setting back
 * each frame to colour the label, so buttons sharing a setting stay in step without messaging each
 * other.
 */
using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.QualityManagment;

/// An options button choosing a graphics level (or an engine preset); its text is highlighted while its value
/// is the current one.
public sealed class GraphicsSwitcher : Behaviour
{
    /// <summary>
    /// Keep within 0..4 for a level: 5 would read back clamped to 4, so this label would never
    /// highlight.
    /// </summary>
    public int variant;
    public bool isQuality;
    public Color normalColor = Color.White;
    public Color selectedColor = Color.Red;
    Label? text;

    protected override void OnStart()
    {
        var found = Object.GetInChildren<Label>(true);
        text = found == null ? null : found;
        var button = Object.Get<Button>();
        if (button == null) return;
        // The listener is chosen once, while OnFrame rereads isQuality, so set it before start.
        if (isQuality) button.onClick.AddListener(SwitchQuality);
        else button.onClick.AddListener(SwitchGraphicsLevel);
    }

    public void SwitchGraphicsLevel() => QualityManager.GraphicsLevel = variant;
    public void SwitchQuality() => QualityManager.GraphicsQuality = variant;

    protected override void OnFrame()
    {
        if (text == null) return;
        // With nothing stored yet, this read itself stores and applies the device default.
        int current = isQuality ? QualityManager.GraphicsQuality : QualityManager.GraphicsLevel;
        text!.color = current == variant ? selectedColor : normalColor;
    }
}
