namespace Fallow.Game.QuestSystem;

/// A switched-off tick layer: the quest id of its graph and the layer's name.
public class LayerReference
{
    public string? questId;
    public string? layerName;

    public LayerReference() { }

    public LayerReference(string? questID, string? layerName)
    {
        questId = questID;
        this.layerName = layerName;
    }

    public string? QuestId => questId;
    public string? LayerName => layerName;
}
