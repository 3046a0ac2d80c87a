using System.Globalization;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Content;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// One entry of the crafting panel's lists.
public class CraftItemIcon : Behaviour
{
    public Image? icon;
    public Label? countText;
    public Label? probabilityText;
    /// The item's name under its picture.
    public Label? nameText;
    public Image? Icon => icon;
    public Label? CountText => countText;
    public Label? ProbabilityText => probabilityText;
}

/// The full-screen panel of a workbench at work: it shows what the recipe can yield, waits with the game paused,
/// draws the outcome by the recipe's chances, lets the workbench make it, shows what was made, waits and closes.
public class CraftPanel : Behaviour
{
    public Panel? noItemsPanel;
    public Label? title;
    public LocalizedStringBundle assembleTitle = new(), disassembleTitle = new(), trashTitle = new();
    public Hook onBecomeVisible = new(), onBecomeInvisible = new(), onCrafted = new();
    public LocalizedStringBundle probabilityText = new();
    /// Real seconds the possible outcomes show before the draw, and the made items before closing.
    public float delay = 5, delayAfterCraft = 3;
    public float countShowSpeed = 0.4f;
    public Template? possibleItemPrefab, craftedItemPrefab;
    public RectTransform? possibleCraftsPanel, craftedItemsPanel;
    CanvasGroup? group;

    /// The draw in 0..1; tests may fix it.
    public static Func<float> Chance = () => (float)zu_MathUtility.Source.NextDouble();

    readonly object m_Pause = new();
    Routine? m_Display;

    CanvasGroup? Group
    {
        get
        {
            if (group == null) group = Get<CanvasGroup>();
            return group == null ? null : group;
        }
    }

    /// Whether the panel is up.
    public bool IsShown => Group != null && Group!.interactable;

    protected override void OnWake()
    {
        Hide(false);
        // The warning draws through the panel's canvas, which stays on only while one of the two is shown.
        if (noItemsPanel != null) noItemsPanel!.onHide.AddListener(() => { if (!IsShown) SetState(false); });
    }

    protected override void OnDestroyed() => GameTime.ReleasePause(m_Pause);

    /// Opens the panel for a recipe (trashCount -1) or for trash made of trashCount items; the callback makes
    /// the drawn outcome and answers the entries made.
    public void Show(Recipe recipe, int trashCount, Func<int, bool, List<Recipe.CraftItemInfo>> callback)
    {
        if (title != null)
            title!.Text = trashCount != -1 ? trashTitle : recipe.recipeType == Recipe.RecipeType.Assembly ? assembleTitle : disassembleTitle;
        SetShown(true);
        onBecomeVisible.Invoke();
        if (m_Display != null) { StopRoutine(m_Display); GameTime.ReleasePause(m_Pause); }
        m_Display = StartRoutine(Display(recipe, trashCount, callback));
    }

    /// The warning that there is nothing to craft.
    public void ShowWarning()
    {
        if (noItemsPanel == null) return;
        SetState(true);
        noItemsPanel!.Show();
    }

    public void Hide(bool triggerEvent)
    {
        SetState(false);
        SetShown(false);
        if (triggerEvent) onBecomeInvisible.Invoke();
    }

    public void SetState(bool enable) => Disabler.SetState(Object, enable);

    void SetShown(bool shown)
    {
        var g = Group;
        if (g == null) return;
        g!.alpha = shown ? 1 : 0;
        g.interactable = g.blocksHits = shown;
    }

    /// The index of the first resulting entry at which the running sum of chances reaches the draw; -1 when the
    /// chances never reach it.
    public static int Draw(IReadOnlyList<Recipe.ResutingCraftInfo> results, float chance)
    {
        float sum = 0;
        for (int i = 0; i < results.Count; i++)
        {
            sum += results[i].probability;
            if (sum >= chance) return i;
        }
        return -1;
    }

    IEnumerator<object?> Display(Recipe recipe, int trashCount, Func<int, bool, List<Recipe.CraftItemInfo>> callback)
    {
        SetState(true);
        bool trash = trashCount != -1;
        ClearPanel(craftedItemsPanel);
        GameTime.HoldPause(m_Pause);
        try
        {
            double start = GameTime.RealNow;
            var possible = recipe.recipeType == Recipe.RecipeType.Assembly || trash
                ? recipe.resultingItems.Cast<Recipe.CraftItemInfo>().ToList()
                : recipe.ingredients;
            DisplayItems(possible, possibleItemPrefab, possibleCraftsPanel, -1);
            while (GameTime.RealNow - start < delay) yield return null;
            int index = Draw(recipe.resultingItems, Chance());
            var made = callback(index, true) ?? new List<Recipe.CraftItemInfo>();
            DisplayItems(made, craftedItemPrefab, craftedItemsPanel, trashCount);
            onCrafted.Invoke();
            yield return Wait.RealSeconds(delayAfterCraft);
        }
        finally { GameTime.ReleasePause(m_Pause); }
        Hide(true);
        m_Display = null;
    }

    public void ClearPanel(RectTransform? parent)
    {
        if (parent == null) return;
        var t = parent!.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) Destroy(t.GetChild(i).Object);
    }

    /// A chance as the panel shows it: whole percent, halves to even.
    public static int Percent(float probability) => (int)Math.Round(probability * 100, MidpointRounding.ToEven);

    public void DisplayItems(List<Recipe.CraftItemInfo> entries, Template? template, RectTransform? parent, int forceCount)
    {
        ClearPanel(parent);
        if (template == null || parent == null) return;
        foreach (var entry in entries)
        {
            var made = template!.Instantiate(Transform.Position, Transform.Rotation);
            var view = made.Get<CraftItemIcon>();
            if (view != null)
            {
                if (view!.icon != null)
                {
                    // No picture leaves no empty card: the name under it says what it is.
                    view.icon!.sprite = entry.Image;
                    view.icon.Enabled = entry.Image != null;
                }
                if (view.nameText != null)
                    view.nameText!.Text = entry.Item is null ? "" : Localization.LocalizationManager.GetLocalized(entry.Item.Name);
                if (view.countText != null) view.countText!.Text = (forceCount != -1 ? forceCount : entry.count).ToString(CultureInfo.InvariantCulture);
                if (view.probabilityText != null)
                {
                    if (entry is Recipe.ResutingCraftInfo result)
                    {
                        string format = probabilityText;
                        if (string.IsNullOrEmpty(format)) format = "{0} %";
                        view.probabilityText!.Text = string.Format(CultureInfo.InvariantCulture, format, Percent(result.probability));
                    }
                    else view.probabilityText!.Object.SetActive(false);
                }
            }
            var scale = made.Transform.LocalScale;
            made.Transform.SetParent(parent!.Transform, true);
            made.Transform.LocalScale = scale;
        }
    }
}
