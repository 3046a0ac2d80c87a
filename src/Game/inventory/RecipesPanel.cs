/*
 * Turns the player's recipe book into a list of rows on screen. The panel walks RecipesHolder by
 * index and makes a row for each ID that resolves to a recipe; the row's Init then makes one icon
 * per ingredient and per result, and each icon sets its own picture, count and chance. Data runs
 * one way, from book to panel to row to icon. Unset labels, areas and templates are passed over,
 * so a partly wired template shows less.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Fallow.Engine.Content;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The list of the recipe book: one row per recipe the player knows, built once when it starts.
public class RecipesPanel : Behaviour
{
    public Template? recipeItemPrefab;
    /// <summary>
    /// What one row adds to the list's height: three rows at the default 120 give 360. It is only
    /// summed here, and the row itself isn't resized to it.
    /// </summary>
    public float recipeHeight = 120;

    protected override void OnStart() => StartRoutine(Build());

    IEnumerator Build()
    {
        yield return null;
        var book = RecipesHolder.Instance;
        SetHeight(0);
        float height = 0;
        if (book != null && recipeItemPrefab != null)
            for (int i = 0; i < book!.RecipesCount; i++)
            {
                // An ID no loaded recipe carries has no row.
                var recipe = book.GetRecipe(i);
                // Skipped before the height grows: five known IDs with one unresolved give four
                // rows, 480 at the default height.
                if (recipe == null) continue;
                var row = recipeItemPrefab!.Instantiate(Transform.Position, Transform.Rotation);
                var item = row.Get<RecipeItem>();
                if (item != null) item!.Init(recipe!);
                // The local scale is read before parenting and put back after it, since parenting
                // with the world pose kept can rewrite it.
                var scale = row.Transform.LocalScale;
                row.Transform.SetParent(Transform, true);
                row.Transform.LocalScale = scale;
                height += recipeHeight;
            }
        StartRoutine(ChangeSize(height));
    }

    /// Sets the list's height one frame later, keeping its anchors.
    public IEnumerator ChangeSize(float size)
    {
        yield return null;
        SetHeight(size);
    }

    void SetHeight(float size)
    {
        var rect = Get<RectTransform>();
        if (rect != null) rect!.SizeDelta = new Vector2(rect.SizeDelta.X, size);
    }

    protected override void OnDisabled()
    {
        // Runs backwards so the indexes still to visit stay valid even if a child leaves the list
        // as it is destroyed.
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Destroy(Transform.GetChild(i).Object);
    }
}

/// One row of the recipe book: the recipe's name, its ingredients and its results.
public class RecipeItem : Behaviour
{
    public Label? recipeItemText;
    public RectTransform? recipeIngredientsPanel;
    public RectTransform? recipeResultsPanel;
    public Template? iconPrefab;

    public void Init(Recipe recipe)
    {
        if (recipeItemText != null) recipeItemText!.Text = recipe.RecipeName;
        bool assemble = recipe.Type == Recipe.RecipeType.Assembly;
        Fill(recipeIngredientsPanel, recipe.Ingredients, assemble);
        Fill(recipeResultsPanel, recipe.ResultingItems, assemble);
    }

    /// <summary>
    /// Generic because a List of a derived line type can't be passed as a List of CraftItemInfo;
    /// this way ingredients and results share one loop.
    /// </summary>
    void Fill<T>(RectTransform? area, List<T> lines, bool assemble) where T : Recipe.CraftItemInfo
    {
        if (area == null || iconPrefab == null) return;
        Recipe.CraftItemInfo? previous = null;
        foreach (var line in lines)
        {
            var made = iconPrefab!.Instantiate(Transform.Position, Transform.Rotation);
            var icon = made.Get<RecipeItemIcon>();
            if (icon != null) icon!.Init(line, assemble, previous);
            var scale = made.Transform.LocalScale;
            made.Transform.SetParent(area!.Transform, true);
            made.Transform.LocalScale = scale;
            previous = line;
        }
    }
}

/// One icon of a recipe row: the picture, the count and, for an assembly's result, its chance.
public class RecipeItemIcon : Behaviour
{
    public Image? image;
    public RectTransform? probabilityPanel;
    public Label? probabilityText;
    public Label? countText;

    public Image? Image => image;

    public void Init(Recipe.CraftItemInfo info, bool isAssemble, Recipe.CraftItemInfo? previousItem)
    {
        if (countText != null) countText!.Text = info.Count.ToString(CultureInfo.InvariantCulture);
        if (image != null) image!.sprite = info.Image;
        // Both must hold: an ingredient of an assembly shows no chance, nor does a result of
        // another recipe type.
        bool chance = info is Recipe.ResutingCraftInfo && isAssemble;
        if (probabilityPanel != null) probabilityPanel!.Object.SetActive(chance);
        if (chance && probabilityText != null)
            probabilityText!.Text = CraftPanel.Percent(((Recipe.ResutingCraftInfo)info).Probability).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
