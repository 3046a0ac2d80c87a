using Fallow.Engine.Rendering;

namespace Fallow.Game;

/// A workbench recipe: what it takes and what it can yield, each yield with its chance.
public class Recipe
{
    public enum RecipeType { Assembly = 0, Disassembly = 1 }

    /// One entry: an item, its picture and a count.
    public class CraftItemInfo
    {
        public BaseItem? item;
        public Sprite? sprite;
        public int count = 1;
    }

    /// A resulting entry and its chance, a fraction of 1.
    public class ResutingCraftInfo : CraftItemInfo
    {
        public float probability;
    }

    public RecipeType type;
    public List<CraftItemInfo> ingredients = new();
    public List<ResutingCraftInfo> resultingItems = new();
}
