namespace Fallow.Game.QuestSystem;

/// The saved record of the switched-off tick layers, in the order they were switched off (repeats possible).
public class DeactivatedLayersData
{
    public List<LayerReference?>? references = new();

    /// A record over the given list itself.
    public static DeactivatedLayersData Serialize(List<LayerReference?> list) => new() { references = list };

    public List<LayerReference?> References => references ??= new List<LayerReference?>();
}
