using Fallow.Engine.Rendering;
using Fallow.Engine.Resources;
using Fallow.Engine.Serialization;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// One of the player's skills; its asset name is the skill's name. Entry L of the cost list is the price of
/// going from level L to L + 1, so the list's length is the highest level.
public class Stat : RecordAsset
{
    /// The saved form of a level.
    public sealed class StateState
    {
        public int savedLevel;
    }

    public Sprite? image;
    /// The title: {0} the level text, {1} the cost text.
    public LocalizedStringBundle? text;
    public LocalizedStringBundle? description;
    /// The title at the highest level.
    public LocalizedStringBundle? masterText;
    public int level;
    public List<int> pointsRequired = new() { 1 };

    public int Level => level;
    public int MaxLevel => pointsRequired.Count;
    public Sprite? Image => image;
    public LocalizedStringBundle? Text => text;
    public LocalizedStringBundle? Description => description;
    public LocalizedStringBundle? MasterText => masterText;
    public bool IsMaxed => level >= MaxLevel;

    /// The cost of going from level L to the next; L must be below MaxLevel.
    public int GetPointsRequiredForLevel(int level) => pointsRequired[level];

    public void IncreaseLevel() => level = Math.Min(level + 1, MaxLevel);

    /// The level as text, "2/5".
    public string LevelText => level + "/" + MaxLevel;

    public string Serialized => FieldJson.Write(new StateState { savedLevel = level });

    /// Reads a saved level; a text that is no such record throws, and the level stays.
    public void Deserialize(string save)
    {
        if (!FieldJson.TryRead<StateState>(save, out var state, out var error) || state is null)
            throw new FormatException(error ?? "no level record");
        level = state.savedLevel;
    }
}
