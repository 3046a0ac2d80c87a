/*
 * Fills the achievements page once, when it starts: AchivementsPage gathers its own records and
 * those of the active quests, instantiates a row for each and hands the record to
 * AchivementPanel.Init. The panel picks its widgets by the type of the record's value variable,
 * integer for the bars and bool for the toggle, and copies the values in at that moment. Nothing
 * here listens to the variables, so a later change shows only after Init or InitWithData runs
 * again.
 */
using Fallow.Engine;
using Fallow.Engine.Content;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;
using Fallow.Game.QuestSystem;

namespace Fallow.Game;

/// One row of the achievements page: bars for a whole-number record (a second bar below zero), a tick box
/// for a yes/no record.
public class AchivementPanel : Behaviour
{
    public Slider? positiveSlider;
    public Image? positiveGraphics;
    public Slider? negativeSlider;
    public Toggle? toggle;
    public Image? negativeGraphics;
    public Image? icon;
    public AchivementData? data;
    public TextLocalizator? achivementName;
    public TextLocalizator? description;

    static readonly Gradient DefaultColors = new(
        new[] { new ColorKey(0, new Color(1, 0, 0, 1)), new ColorKey(1, new Color(0, 1, 0, 1)) },
        new[] { new AlphaKey(0, 1), new AlphaKey(1, 1) });

    public void Init(AchivementData record)
    {
        data = record;
        StopAllRoutines();
        InitWithData();
    }

    public void InitWithData()
    {
        if (data == null) return;
        if (icon != null)
        {
            // No picture leaves no empty square: the name beside it says what it is.
            icon!.sprite = data!.icon;
            icon.Enabled = data.icon != null;
        }
        // Only a bool variable that holds false hides the row; an unset visibility or a variable
        // of another type does not.
        if (data!.visibility.IsSet && data.visibility.Variable is BoolDatabaseVariable { value: false })
        {
            Object.SetActive(false);
            return;
        }
        // An unset value, or one that is neither integer nor bool, leaves the bars and the toggle
        // off, so the row has just its icon and texts.
        var variable = data.value.IsSet ? data.value.Variable : null;
        bool whole = variable is IntegerDatabaseVariable;
        if (positiveSlider != null) positiveSlider!.Object.SetActive(whole);
        if (negativeSlider != null) negativeSlider!.Object.SetActive(whole);
        if (whole)
        {
            int min = data.min.IsSet && data.min.Variable is IntegerDatabaseVariable lo ? lo.value : data.fallbackMin;
            int max = data.max.IsSet && data.max.Variable is IntegerDatabaseVariable hi ? hi.value : data.fallbackMax;
            int v = ((IntegerDatabaseVariable)variable!).value;
            if (positiveSlider != null)
            {
                // With bounds -10 to 20 and the value -5, this bar spans 0 to 20, while the
                // negative one spans 0 to 10 and stands at 5.
                positiveSlider!.MinValue = Math.Max(0, min);
                positiveSlider.MaxValue = max;
                positiveSlider.Value = v;
            }
            if (negativeSlider != null)
            {
                negativeSlider!.MinValue = 0;
                negativeSlider.MaxValue = Math.Abs(min);
                negativeSlider.Value = v < 0 ? -v : 0;
                // Overrides the activation above: with a lower bound of 0 or more there is nothing
                // below zero to show.
                negativeSlider.Object.SetActive(min < 0);
            }
            if (positiveGraphics != null)
            {
                // With both ends equal the record counts as complete.
                float t = max == min ? 1 : (float)(v - min) / (max - min);
                // The colour follows the share of the way from min to max: -5 between -10 and 20
                // gives 5 / 30, about 0.17, near the red end of the default colours.
                var color = (data.colorOverValue ?? DefaultColors).Evaluate(t);
                positiveGraphics!.color = color;
                if (negativeGraphics != null) negativeGraphics!.color = color;
            }
        }
        bool flag = variable is BoolDatabaseVariable;
        if (toggle != null)
        {
            if (variable is BoolDatabaseVariable b) toggle!.IsOn = b.value;
            toggle!.Object.SetActive(flag);
        }
        if (achivementName != null) { achivementName!.localizedString = data.achivementName; achivementName.UpdateText(); }
        if (description != null) { description!.localizedString = data.achivementDescription; description.UpdateText(); }
    }
}

/// The achievements page: a row for each of its records, then for those of every active quest.
public class AchivementsPage : Behaviour
{
    public Template? rowTemplate;
    public List<AchivementData?> achivements = new();

    protected override void OnStart()
    {
        // A copy, so that adding the quests' records leaves the page's own list as authored.
        var records = new List<AchivementData?>(achivements);
        var quests = PlayerQuestsHolder.Instance;
        if (quests != null)
            for (int i = 0; i < quests!.ActiveQuestsCount; i++)
            {
                var quest = quests.GetActiveQuest(i).Quest;
                var list = quest == null ? null : quest.AchivementData;
                if (list != null) records.AddRange(list);
            }
        if (rowTemplate == null) return;
        foreach (var record in records)
        {
            // Empty entries are skipped; a record listed twice gets two rows.
            if (record == null) continue;
            var row = rowTemplate!.Instantiate(Transform);
            row.Transform.LocalScale = new System.Numerics.Vector3(1, 1, 0);
            var panel = row.Get<AchivementPanel>();
            if (panel != null) panel!.Init(record);
        }
    }
}
