using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// A workbench recipe: the items it takes and the items it can give. Every record of the folder "Recipes" is
/// loaded once per process, in path order.
public class Recipe : RecordAsset
{
    public const string Folder = "Recipes";

    public enum RecipeType { Assembly = 0, Disassembly = 1 }

    /// One line of a recipe: a catalogue item by its pickup path, and a count.
    [Serializable]
    public class CraftItemInfo
    {
        public string? prefabName;
        public int count = 1;
        [Transient] public BaseItem? item;
        [Transient] public Sprite? sprite;
        static List<BaseItem>? allItems;

        public string? PrefabName { get => prefabName; set { prefabName = value; item = null; sprite = null; } }
        public int Count { get => count; set => count = value; }

        /// The catalogue, read once from the default database and kept for the process.
        public static List<BaseItem> AllItems => allItems ??= SQLite.GetAllItems(false);

        [RunAtEngineStart]
        internal static void Forget() => allItems = null;

        /// The catalogue item with this line's pickup path; a miss is looked up again on the next call.
        public BaseItem? Item
        {
            get
            {
                if (item is not null) return item;
                foreach (var candidate in AllItems)
                    if (string.Equals(candidate.PickUpPath, prefabName, StringComparison.Ordinal)) return item = candidate;
                return null;
            }
        }

        /// The item's picture (ItemIcons), else the picture of its icon template; cached.
        public Sprite? Image
        {
            get
            {
                if (sprite is not null) return sprite;
                var found = Item;
                if (found is null) return null;
                var drawn = ItemIcons.PictureOf(found);
                if (drawn != null) return sprite = drawn;
                var template = ObjectManager.Instance.GetPrefab(found.IconPath);
                if (template == null) return null;
                var image = template!.GetInChildren<Image>(true);
                return sprite = image == null ? null : image!.sprite;
            }
        }
    }

    /// A result line: its probability is the weight of the line in an assembly's roll.
    [Serializable]
    public class ResutingCraftInfo : CraftItemInfo
    {
        public float probability = 0.5f;
        public float Probability => probability;
    }

    public string recipeID = "";
    public LocalizedStringBundle recipeName = new();
    public LocalizedStringBundle recipeDescription = new();
    public RecipeType recipeType;
    public List<CraftItemInfo> ingredients = new();
    public List<ResutingCraftInfo> resultingItems = new();
    static List<Recipe>? allRecipes;
    static bool s_ItemsChecked;

    public string RecipeID => recipeID;
    public LocalizedStringBundle RecipeName => recipeName;
    public LocalizedStringBundle RecipeDescription => recipeDescription;
    public RecipeType Type => recipeType;
    public List<CraftItemInfo> Ingredients => ingredients;
    public List<ResutingCraftInfo> ResultingItems => resultingItems;

    [RunAtEngineStart]
    internal static void ForgetRecipes()
    {
        allRecipes = null;
        s_ItemsChecked = false;
    }

    /// Every loaded recipe.
    public static List<Recipe> AllRecipes
    {
        get
        {
            CheckRecipes();
            return allRecipes!;
        }
    }

    /// Loads the records once. A negative count or a probability outside 0..1 is reported with the file.
    public static void CheckRecipes()
    {
        if (allRecipes is not null) return;
        allRecipes = new List<Recipe>();
        GC.Collect();
        foreach (var recipe in Assets.LoadAll<Recipe>(Folder))
        {
            allRecipes.Add(recipe);
            recipe.ReportFaults(false);
        }
    }

    /// Reports, once per process, every recipe line naming no catalogue item (the catalogue must be ready).
    public static void CheckItems()
    {
        if (s_ItemsChecked) return;
        s_ItemsChecked = true;
        foreach (var recipe in AllRecipes) recipe.ReportUnknownItems();
    }

    /// Error lines, naming the file, for negative counts, probabilities outside 0..1 and, with items, lines
    /// whose pickup path no catalogue item has.
    public void ReportFaults(bool items)
    {
        foreach (var line in ingredients.Concat(resultingItems))
        {
            if (line is null) continue;
            if (line.count < 0) Log.Error($"{FileName}: the line \"{line.prefabName}\" has a negative count {line.count}");
            if (line is ResutingCraftInfo r && !(r.probability >= 0 && r.probability <= 1))
                Log.Error($"{FileName}: the line \"{line.prefabName}\" has the probability {r.probability.ToString(System.Globalization.CultureInfo.InvariantCulture)}, outside 0..1");
        }
        if (items) ReportUnknownItems();
    }

    void ReportUnknownItems()
    {
        foreach (var line in ingredients.Concat(resultingItems))
            if (line is not null && line.Item is null)
                Log.Error($"{FileName}: no catalogue item has the pickup path \"{line.prefabName}\"");
    }

    string FileName => "assets/Resources/" + (ResourcePath.Length > 0 ? ResourcePath : Folder + "/" + Name) + ".asset";

    /// The first loaded recipe with the ID (exact); none when no record has it.
    public static Recipe? GetRecipeByID(string? id)
    {
        foreach (var recipe in AllRecipes)
            if (recipe != null && string.Equals(recipe.recipeID, id, StringComparison.Ordinal)) return recipe;
        return null;
    }

    /// Whether the icons are exactly this recipe's input for a craft of the type: every line's pickup path
    /// found with exactly its count in all, and no icon left over.
    public bool IsMatch(IReadOnlyList<IconItem> items, RecipeType type)
    {
        if (type != recipeType) return false;
        if (items.Count != ingredients.Count) return false;
        foreach (var line in ingredients)
        {
            bool any = false;
            int sum = 0;
            foreach (var icon in items)
            {
                var item = icon == null ? null : icon.Item;
                if (item is null || !string.Equals(item.PickUpPath, line.prefabName, StringComparison.Ordinal)) continue;
                any = true;
                sum += item.Count;
            }
            if (!any || sum != line.count) return false;
        }
        return true;
    }
}

/// The recipes a workbench searches, in order.
public class RecipeGroup : RecordAsset
{
    public List<Recipe?> availableRecipes = new();

    /// The draw for a random recipe: an index from 0 up to, not including, the count. Tests may fix it.
    public static Func<int, int> Pick = n => zu_MathUtility.Source.Next(n);

    /// The first recipe of the list that the icons match for the type.
    public Recipe? GetRecipeFor(IReadOnlyList<IconItem> items, Recipe.RecipeType type)
    {
        foreach (var recipe in availableRecipes)
            if (recipe != null && recipe!.IsMatch(items, type)) return recipe;
        return null;
    }

    public Recipe? GetRandomRecipe() => availableRecipes.Count == 0 ? null : availableRecipes[Pick(availableRecipes.Count)];
}
