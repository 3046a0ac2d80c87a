using System.Collections;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;

namespace Fallow.Game;

/// The player's recipe book: the IDs of the recipes found, in the order found, saved under "Recipes".
public class RecipesHolder : Singleton<RecipesHolder>
{
    public const string SaveKey = "Recipes";

    [Serializable]
    public class RecipesData
    {
        public List<string> foudRecipes = new();
        public List<string> FoundRecipes => foudRecipes;
    }

    [Transient] public RecipesData data = new();
    Action? m_Save, m_Reset;

    public int RecipesCount => data.foudRecipes.Count;

    /// The loaded recipe with the ID at the index; none for an ID no record carries.
    public Recipe? GetRecipe(int index)
        => index < 0 || index >= data.foudRecipes.Count ? null : Recipe.GetRecipeByID(data.foudRecipes[index]);

    /// Adds the recipe to the book unless it is there already.
    public void OpenRecipe(Recipe? recipe)
    {
        if (recipe == null) return;
        if (!data.foudRecipes.Contains(recipe!.RecipeID)) data.foudRecipes.Add(recipe.RecipeID);
    }

    /// Whether the book holds the recipe's ID.
    public bool Knows(Recipe? recipe) => recipe != null && data.foudRecipes.Contains(recipe!.RecipeID);

    // The recipes are read while the level loads, not in its first frame.
    protected override void OnWake()
    {
        base.OnWake();
        Recipe.CheckRecipes();
    }

    protected override void OnStart() => StartRoutine(Starting());

    IEnumerator Starting()
    {
        EventManager.Instance.OnSaveGame += m_Save ??= Save;
        yield return ItemDatabase.WaitUntilReady("The recipe book loads without an item database");
        Recipe.CheckItems();
        Load();
    }

    protected override void OnEnabled() => EventManager.Instance.OnLevelReloadEnd += m_Reset ??= Reset;
    protected override void OnDisabled() { if (m_Reset is not null) EventManager.Instance.OnLevelReloadEnd -= m_Reset; }
    protected override void OnDestroyed() { if (m_Save is not null) EventManager.Instance.OnSaveGame -= m_Save; }

    public void Reset() => StartRoutine(Reloading());

    IEnumerator Reloading()
    {
        yield return ItemDatabase.WaitUntilReady("The recipe book reloads without an item database");
        Load();
    }

    public void Save() => PlayerSaveManager.AddSave(SaveKey, FieldJson.Write(data, true));

    /// Reads the book from the store; without the key, or with text that can't be read, the book stays.
    public void Load()
    {
        if (!PlayerSaveManager.TryLoad(SaveKey, nameof(RecipesHolder), out string text)) return;
        if (!FieldJson.TryRead<RecipesData>(text, out var read, out var error) || read is null)
        {
            Log.Error($"The saved recipe book can't be read ({error}); the book is kept");
            return;
        }
        read.foudRecipes ??= new List<string>();
        read.foudRecipes.RemoveAll(r => r is null);
        data = read;
    }

    /// Teaches the recipes: each goes into the scene's book; an empty entry is skipped with a warning.
    public static void Teach(IEnumerable<Recipe?> recipes)
    {
        var holder = Instance;
        if (holder == null)
        {
            Log.Error("Can't open recipe. RecipeHolder not found");
            return;
        }
        foreach (var recipe in recipes)
        {
            if (recipe == null) { Log.Warning("Empty recipe found."); continue; }
            holder!.OpenRecipe(recipe);
        }
    }
}

/// A component that reacts when the text of its item is read.
public interface IReadHandler
{
    void OnStartReading();
}

/// On an item's pickup template: reading the item teaches the recipes.
public class RecipeReadHandler : Behaviour, IReadHandler
{
    public List<Recipe?> recipesToBeOpened = new();
    public void OnStartReading() => RecipesHolder.Teach(recipesToBeOpened);
}

/// On an item's pickup template: reading the item runs the hook.
public class ReadEventHandler : Behaviour, IReadHandler
{
    public Hook onReading = new();
    public void OnStartReading() => onReading.Invoke();
}

/// Beside an interactable object: using it teaches the recipes.
public class RecipeOpener : Behaviour
{
    public List<Recipe?> recipesToBeOpened = new();

    protected override void OnStart()
    {
        var interactable = Get<Interactables.InteractableObject>();
        if (interactable != null) interactable!.OnInteraction.AddListener(OpenRecipes);
    }

    public void OpenRecipes() => RecipesHolder.Teach(recipesToBeOpened);
}
