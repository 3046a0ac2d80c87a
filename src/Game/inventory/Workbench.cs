using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A box at which the player crafts and dismantles: the grid's contents are matched against the recipe
/// groups, consumed, and the craft panel rolls and shows the result, which the workbench then makes in the
/// same grid (or, when the panel has closed meanwhile, in its own holder).
public class Workbench : Box
{
    static Hook? onWorkbanchOpened, onWorkbanchClosed;

    public List<RecipeGroup?> recipeGroups = new();
    public List<RecipeGroup?> failureGroups = new();

    /// Raised whenever any workbench opens or closes.
    public static Hook OnWorkbanchOpened => onWorkbanchOpened ??= new Hook();
    public static Hook OnWorkbanchClosed => onWorkbanchClosed ??= new Hook();

    [RunAtEngineStart]
    static void Forget() { onWorkbanchOpened = null; onWorkbanchClosed = null; }

    /// What one craft works on, kept until the panel calls back.
    sealed class CraftRecord
    {
        public Recipe.RecipeType type;
        public bool failed;
        public Recipe recipe = null!;
        public CellHolder holder = null!;
        public int count;
        public List<BaseItem> catalogue = new();
    }

    public override void OnUse(Player player)
    {
        base.OnUse(player);
        var bag = DropBag.Instance;
        if (bag != null && bag!.Box == this) OnWorkbanchOpened.Invoke();
    }

    public override void Close()
    {
        base.Close();
        OnWorkbanchClosed.Invoke();
    }

    /// One craft on the grid's icons.
    public virtual void TryCreate(CellHolder holder, Recipe.RecipeType type)
    {
        if (holder == null) return;
        var icons = holder.icons.Where(i => i != null).ToList();
        Recipe? recipe = null;
        foreach (var group in recipeGroups)
        {
            if (group == null) continue;
            recipe = group!.GetRecipeFor(icons, type);
            if (recipe != null) break;
        }
        bool failed = false;
        if (recipe == null)
        {
            if (failureGroups.Count == 0) return;
            var group = failureGroups[RecipeGroup.Pick(failureGroups.Count)];
            recipe = group == null ? null : group!.GetRandomRecipe();
            failed = true;
        }
        if (recipe == null)
        {
            Log.Error("Recipe not found");
            return;
        }
        int count = 0;
        foreach (var icon in icons) count += icon.Item is { } item ? (item.IsStackable ? item.Count : 1) : 0;
        var panel = EngineObject.FindFirst<CraftPanel>();
        if (count == 0)
        {
            if (panel != null) panel!.ShowWarning();
            return;
        }
        // Without a panel nothing could be made, so nothing is taken either.
        if (panel == null)
        {
            Log.Error("No craft panel in the scene: nothing is crafted");
            return;
        }
        holder.DestroyItems();
        var record = new CraftRecord
        {
            type = type, failed = failed, recipe = recipe!, holder = holder, count = count,
            catalogue = SQLite.GetAllItems(false),
        };
        panel!.Show(recipe!, failed ? count : -1, (index, create) => Made(record, index, create));
    }

    List<Recipe.CraftItemInfo> Made(CraftRecord record, int index, bool create)
    {
        var results = record.recipe.resultingItems;
        var lines = new List<Recipe.CraftItemInfo>();
        if (record.type == Recipe.RecipeType.Disassembly && !record.failed) lines.AddRange(results);
        else if (results.Count > 0)
            // A roll that reached no line takes the last one.
            lines.Add(results[index < 0 || index >= results.Count ? results.Count - 1 : index]);
        if (!create) return lines;
        var bag = DropBag.Instance;
        bool inGrid = record.holder != null && bag != null && bag!.Box == this && bag.isActive;
        foreach (var line in lines)
        {
            var template = record.catalogue.FirstOrDefault(i => string.Equals(i.PickUpPath, line.prefabName, StringComparison.Ordinal));
            if (template is null)
            {
                Log.Error($"Recipe \"{record.recipe.RecipeID}\": no catalogue item has the pickup path \"{line.prefabName}\"");
                continue;
            }
            int amount = record.failed ? record.count : line.count;
            if (amount <= 0) continue;
            if (template.IsStackable)
            {
                var copy = template.Copy();
                copy.Count = amount;
                Put(copy, inGrid, record.holder!);
            }
            else
                for (int i = 0; i < amount; i++) Put(template.Copy(), inGrid, record.holder!);
        }
        return lines;
    }

    void Put(BaseItem item, bool inGrid, CellHolder holder)
    {
        if (inGrid && holder.CreateItem(item, true) != null) return;
        AddItem(item);
    }
}
