/*
 * Lists the skills on the palmtop and lets the player buy levels with free points. Showing the
 * palmtop page makes StatsPage rebuild its StatButtons from StatStateHolder; a click hands the
 * skill and a redraw callback to StatDescriptionPanel, whose Learn raises the level, spends the
 * points and runs that callback. Levels and points live in the holder and its Stat copies, so the
 * widgets here only read them and must be told to redraw after a change. FreeSkillPointsText is
 * told by the page event and by Learn, while FreePointsBlinker reads the points anew each frame.
 */
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// The palmtop's skills page: one button per skill, made afresh from the kept pattern each time the page
/// is shown.
public class StatsPage : Behaviour
{
    /// One skill button, kept inactive as the pattern.
    public SceneObject? template;
    [Transient] public List<SceneObject> buttons = new();
    PalmtopPage? m_page;
    Action<bool>? m_state;

    public IReadOnlyList<SceneObject> Buttons => buttons;

    protected override void OnWake()
    {
        if (template != null) template!.SetActive(false);
        m_page = Get<PalmtopPage>();
        if (m_page != null) m_page!.onStateChanged.AddListener(m_state ??= OnStateChanged);
    }

    protected override void OnDestroyed()
    {
        if (m_page != null && m_state is not null) m_page!.onStateChanged.RemoveListener(m_state);
    }

    public void OnStateChanged(bool newState)
    {
        if (newState) Recreate();
    }

    public void Recreate()
    {
        // The old buttons go before the checks below, so a missing holder or pattern leaves an
        // empty page rather than stale buttons.
        foreach (var old in buttons)
            if (old != null) DestroyNow(old);
        buttons.Clear();
        var holder = StatStateHolder.Instance;
        if (holder == null || template == null) return;
        foreach (var name in holder!.Keys)
        {
            // The indexer makes the player's copy of a skill on first use, so showing the page
            // also fills the holder's stats, which its Save then writes out.
            var stat = holder[name];
            if (stat == null) continue;
            var copy = Spawn(template!, template!.Transform.Parent);
            copy.SetActive(true);
            var button = copy.Get<StatButton>();
            if (button != null) button!.Init(stat!);
            buttons.Add(copy);
        }
    }
}

/// One skill on the skills page: its icon, and its title with the level and the next level's cost.
public class StatButton : Behaviour
{
    public Label? text;
    public Image? image;
    [Transient] public Stat? stat;

    public void Init(Stat stat)
    {
        this.stat = stat;
        var panel = FindFirst<StatDescriptionPanel>(true);
        UpdateByStat(stat);
        var button = Get<Button>();
        if (button == null) return;
        // Clears the handler of an earlier Init, else one click would also open the former skill.
        button!.onClick.RemoveAllListeners();
        button.onClick.AddListener(() =>
        {
            if (panel != null) panel!.Show(stat, () => UpdateByStat(stat));
        });
    }

    public void UpdateByStat(Stat stat)
    {
        if (image != null) image!.sprite = stat.Image;
        if (text == null) return;
        // IsMaxed is asked first because at the highest level the cost list has no entry left to
        // read. With costs 1, 2, 3, level 1 shows "1/3" and the cost 2, and level 3 takes the
        // master text.
        text!.Text = stat.IsMaxed
            ? (string)stat.MasterText
            : string.Format((string)stat.Text, stat.LevelText, stat.GetPointsRequiredForLevel(stat.Level));
    }
}

/// The chosen skill's description, with the learn button that spends free points.
public class StatDescriptionPanel : Behaviour
{
    public SoundSource? source;
    public SoundClip? succesClip, failedClip, cancelClip;
    /// The learn-button label, {0} for the cost.
    public LocalizedStringBundle? learnText;
    public LocalizedStringBundle? notEnoughText;
    public LocalizedStringBundle? maxedOutText;
    public Label? nameText, description, applyButtonText;
    public Image? image;
    public Button? learnButton, closeButton;
    [Transient] public Action? onClickLearn;
    [Transient] public Stat? currentStat;
    CanvasGroup? group;
    Action? m_learn, m_close;

    public Stat? CurrentStat => currentStat;
    public bool Shown => group != null && group!.alpha > 0;

    protected override void OnWake()
    {
        group = Get<CanvasGroup>();
        if (learnButton != null) learnButton!.onClick.AddListener(m_learn ??= Learn);
        if (closeButton != null) closeButton!.onClick.AddListener(m_close ??= OnClickCancel);
        SetState(false);
    }

    public void Show(Stat stat, Action onClickLearn)
    {
        // Set before SetState, whose call to UpdateTexts reads currentStat for the title and the
        // button label.
        currentStat = stat;
        this.onClickLearn = onClickLearn;
        if (image != null) image!.sprite = stat.Image;
        if (description != null) description!.Text = stat.Description;
        SetState(true);
    }

    public void SetState(bool state)
    {
        if (group != null)
        {
            // The panel is hidden through its group while its object stays active; without a
            // CanvasGroup only the texts change and Shown stays false.
            group!.alpha = state ? 1 : 0;
            group.interactable = group.blocksHits = state;
        }
        UpdateTexts();
    }

    public void UpdateTexts()
    {
        var stat = currentStat;
        if (stat is null) return;
        var holder = StatStateHolder.Instance;
        int points = holder == null ? 0 : holder!.StatsPoints;
        if (applyButtonText != null)
        {
            // With costs 1 and 2 at level 1, one free point gives the not-enough text and two give
            // the learn text with 2; at level 2 the maxed text comes first, before the cost list
            // is read past its end.
            applyButtonText!.Text = stat.IsMaxed ? (string)maxedOutText
                : points < stat.GetPointsRequiredForLevel(stat.Level) ? (string)notEnoughText
                : string.Format((string)learnText, stat.GetPointsRequiredForLevel(stat.Level));
        }
        if (nameText != null)
            nameText!.Text = stat.IsMaxed ? (string)stat.MasterText : string.Format((string)stat.Text, stat.LevelText, 0);
    }

    /// Raises the shown skill one level when the free points pay for it; either way the skill's button is
    /// refreshed after.
    public void Learn()
    {
        var stat = currentStat;
        var holder = StatStateHolder.Instance;
        if (stat is null) return;
        // The order matters: a missing holder and a maxed skill are caught before the holder's
        // points and the cost list are read.
        if (holder == null || stat.IsMaxed || holder!.StatsPoints < stat.GetPointsRequiredForLevel(stat.Level))
            Play(failedClip);
        else
        {
            // The cost is read before the level rises; afterwards the same call would give the
            // next level's price, or run past the end of the list when the last level was just
            // bought.
            int cost = stat.GetPointsRequiredForLevel(stat.Level);
            stat.IncreaseLevel();
            holder.ComsumePoints(cost);
            foreach (var text in FindAll<FreeSkillPointsText>()) text.UpdateText();
            UpdateTexts();
            Play(succesClip);
        }
        onClickLearn?.Invoke();
    }

    /// A designer hook: runs the shown skill's after-learn callback.
    public void OnClickLearn() => onClickLearn?.Invoke();

    public void OnClickCancel()
    {
        SetState(false);
        Play(cancelClip);
    }

    void Play(SoundClip? clip)
    {
        if (source != null && clip != null) source!.PlayOneShot(clip);
    }
}

/// Lights its group by the blink curve in real time while free skill points remain, also while paused.
public class FreePointsBlinker : Behaviour
{
    public float speed = 3;
    /// <summary>
    /// At speed 3 one pass takes a third of a second, from 0.2 up to 1 and back; the curve is
    /// symmetric, so the mirrored pass looks the same.
    /// </summary>
    public Curve blink = new(new[] { new CurveKey(0, 0.2f), new CurveKey(0.5f, 1), new CurveKey(1, 0.2f) }) { PostWrap = CurveWrap.PingPong };
    CanvasGroup? group;

    protected override void OnWake() => group = Get<CanvasGroup>();

    protected override void OnFrame()
    {
        var holder = StatStateHolder.Instance;
        if (holder == null || group == null) return;
        group!.alpha = holder!.StatsPoints >= 1 ? blink.Evaluate((float)GameTime.UnscaledNow * speed) : 0;
    }
}

/// The free skill points, shown each time the enclosing palmtop page is shown.
public class FreeSkillPointsText : Behaviour
{
    /// {0} for the free points.
    public LocalizedStringBundle? filler;
    Label? text;
    PalmtopPage? m_page;
    Action<bool>? m_state;

    protected override void OnWake()
    {
        text = Get<Label>();
        UpdateText();
        m_page = GetInParents<PalmtopPage>(true);
        // Kept in a field because a lambda written again in OnDestroyed would be another delegate
        // and would not match the one added here.
        if (m_page != null) m_page!.onStateChanged.AddListener(m_state ??= shown => { if (shown) UpdateText(); });
    }

    protected override void OnDestroyed()
    {
        if (m_page != null && m_state is not null) m_page!.onStateChanged.RemoveListener(m_state);
    }

    public void UpdateText()
    {
        var holder = StatStateHolder.Instance;
        if (text == null || holder == null) return;
        text!.Text = string.Format((string)filler, holder!.StatsPoints);
    }
}
