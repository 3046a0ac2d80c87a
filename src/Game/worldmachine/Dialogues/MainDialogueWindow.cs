using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// The conversation window: a message window with a panel of reply variants the player presses, a row of
/// bottom buttons (trade) the talking character switches, and a finished hook. Game time stands still while
/// it is shown: it holds a pause from its show until its hide or its end.
public class MainDialogueWindow : MessageWindow
{
    [Transient] public int variantsCount;        // variants on show
    public Sprite? dotImage;                     // the bullet left of each variant
    public SceneObject? bottomButtons;           // the trade button lives there
    public float additionalResponseSize = 20;    // extra height of each variant line
    public float responseSpaceSize = 5;          // the spacer after each variant
    public RectTransform? variantPanel;          // laid out by a vertical layout group
    public Hook onDialogueFinished = new();
    [Transient] public float timeScale = 1;      // the game time scale when the window was shown

    Action? m_Pause, m_Resume;

    /// Invoked when the conversation finishes; the talking character joins it while it talks.
    public Hook OnDialogueFinished => onDialogueFinished;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Clear(variantPanel);
    }

    // The game-time handlers join after the start's hide, so that hide leaves the time scale alone.
    protected override void OnStart()
    {
        base.OnStart();
        onShow.AddListener(m_Pause ??= PauseGameTime);
        onHide.AddListener(m_Resume ??= ResumeGameTime);
        SetHeight(contentPanel, 0);
        SetHeight(variantPanel, 0);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameTime.ReleasePause(this);
    }

    void PauseGameTime()
    {
        timeScale = GameTime.Scale;
        GameTime.HoldPause(this);
    }

    void ResumeGameTime() => GameTime.ReleasePause(this);

    public override void Clear()
    {
        Clear(contentPanel);
        Clear(variantPanel);
        variantsCount = 0;
    }

    protected override void LayOutMore()
    {
        if (variantPanel == null) return;
        UiSystem.RebuildLayout(variantPanel!);
        SetHeight(variantPanel, RecalculateHeight(variantPanel));
    }

    /// Clears the window, then announces the end of the conversation.
    public override void OnDialogueFinish()
    {
        Clear();
        onDialogueFinished.Invoke();
    }

    public void SetBottomButtonsState(bool state)
    {
        if (bottomButtons != null) bottomButtons!.SetActive(state);
    }

    // ---- reply variants

    [ShowVariantMethod]
    public Action<bool> ShowTextVariant(DialogueTextStatement statement, Action onSelected) => ShowTextVariant(null, statement, onSelected);

    /// A reply in player text colours with a bullet; a press on it calls onSelected. The answer removes it
    /// again; told it was the chosen one, it also puts the reply into the log as the player's line, under
    /// autor. Removing the last variant empties the panel, spacers included.
    [ShowVariantMethod]
    public Action<bool> ShowTextVariant(DialogueTextStatement? autor, DialogueTextStatement statement, Action? onSelected)
    {
        var row = Show(null, statement, variantPanel, true, true, additionalResponseSize, responseSpaceSize);
        if (row != null)
        {
            AddBullet(row!);
            if (onSelected is not null) row.Object.Add<PointerTrigger>().Add(PointerEventKind.Down, _ => onSelected());
        }
        variantsCount++;
        return wasSelected =>
        {
            if (row == null) return;   // the panel was cleared meanwhile
            DestroyNow(row!.Object);
            SetHeight(variantPanel, RecalculateHeight(variantPanel));
            variantsCount--;
            if (variantsCount <= 0)
            {
                variantsCount = 0;
                Clear(variantPanel);
            }
            if (wasSelected) Show(autor, statement, contentPanel, true, true, spacing, -1);
        };
    }

    // 10 × 10, 10 units left of the reply, level with its first line (the panel's padding leaves it room).
    void AddBullet(RectTransform row)
    {
        var dot = RectTransform.Create("Dot", row.Transform);
        var image = dot.Object.Add<Image>();
        image.sprite = dotImage;
        image.hitTarget = false;
        dot.AnchorMin = dot.AnchorMax = new Vector2(0, 1);
        dot.Pivot = new Vector2(0.5f, 0.5f);
        dot.SizeDelta = new Vector2(10, 10);
        dot.AnchoredPosition = new Vector2(-10, -fontSize * 0.75f);
    }
}
