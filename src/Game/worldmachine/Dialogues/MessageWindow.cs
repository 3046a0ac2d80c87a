using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Content;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Layout;
using Fallow.Engine.UI.Text;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// A scrolling log of lines: each line is an optional author line (the speaker's name) above the line's text,
/// followed by a spacer; picture lines are rows made from a template. Every row carries a size provider, and
/// a panel is as tall as its rows plus a margin.
public class MessageWindow : DialogueWindow, IOnFinishDialogueHandler
{
    public const string TextTag = "Text", ImageTag = "Image";

    /// Row of picture lines: a layout element, a size provider, a text child tagged "Text" and an image child
    /// tagged "Image".
    public Template? textAndImageItemPrefab;
    public Hook onShow = new();
    public Hook onHide = new();
    public Color playerColor = new(1f, 235f / 255f, 4f / 255f, 1f);   // author lines of player rows
    public Color otherColor = new(0f, 1f, 1f, 1f);                    // author lines of other rows
    public Color playerTextColor = new(1f, 1f, 1f, 1f);
    public Color otherTextColor = new(0f, 0f, 1f, 1f);
    public int authorFontSize = 20;
    public int fontSize = 14;
    public UiFont? textFont;                 // none: the shipped font
    public float textShift = 20;             // line rows are this much narrower than the panel
    public float panelMargins = 10;          // added to the sum of the row heights
    public float spacing = 10;               // the spacer after a line, and the extra height of each log line
    public RectTransform? contentPanel;      // laid out by a vertical layout group
    public ScrollView? contentRect;          // shows the content panel
    [Transient] public CanvasGroup? group;

    // Rows came or went since the last forced layout pass (the interface lays everything out each frame
    // anyway; the window's own pass is only needed when its rows changed).
    protected bool rowsChanged = true;

    protected CanvasGroup? Group => group != null ? group : group = Get<CanvasGroup>();

    public override Hook OnShow => onShow;
    public override Hook OnHide => onHide;

    protected override void OnStart()
    {
        base.OnStart();
        if (contentPanel != null) SetHeight(contentPanel!, 0);
        group = Get<CanvasGroup>();
        IsVisible = false;
    }

    /// Whether the window's group takes input. Showing or hiding (only on a change) sets the group, runs the
    /// show or hide hook and switches the window's canvas, hit tester and scroll views.
    public override bool IsVisible
    {
        get
        {
            var g = Group;
            return g != null && g!.interactable;
        }
        set
        {
            var g = Group;
            if (g == null || value == g!.interactable) return;
            g.interactable = value;
            g.blocksHits = value;
            g.alpha = value ? 1 : 0;
            (value ? onShow : onHide).Invoke();
            Disabler.SetState(Object, value);
        }
    }

    public override void Clear() => Clear(contentPanel);

    /// Destroys every row of the panel and makes it 0 tall.
    public void Clear(RectTransform? panel)
    {
        if (panel == null) return;
        var t = panel!.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) DestroyNow(t.GetChild(i).Object);
        SetHeight(panel, 0);
        rowsChanged = true;
    }

    void IOnFinishDialogueHandler.OnDialogueFinish() => OnDialogueFinish();

    /// The end of a conversation: the log is emptied.
    public virtual void OnDialogueFinish() => Clear();

    public virtual void ScrollDown(ScrollView? view)
    {
        if (view != null) view!.VerticalNormalizedPosition = 0;
    }

    /// The sum of the row heights of the panel plus the margins.
    public float RecalculateHeight(RectTransform? panel)
    {
        if (panel == null) return panelMargins;
        float sum = 0;
        var t = panel!.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var size = t.GetChild(i).Object.Get<DialogueStatementSizeProvider>();
            if (size != null) sum += size!.Height;
        }
        return sum + panelMargins;
    }

    protected void SetHeight(RectTransform? rect, float height)
    {
        if (rect == null) return;
        rect!.SetSizeWithCurrentAnchors(Axis.Vertical, height);
        rowsChanged = true;
    }

    protected override void OnFrame()
    {
        if (!IsVisible || !rowsChanged) return;
        if (contentPanel != null) UiSystem.RebuildLayout(contentPanel!);
        LayOutMore();
        rowsChanged = false;
    }

    /// Lays out the window's other panels after the log (the main window's replies).
    protected virtual void LayOutMore() { }

    // ---- display methods

    [ShowStatementMethod]
    public void ShowTextStatement(DialogueTextStatement statement)
        => Show(null, statement, contentPanel, false, true, spacing, -1);

    [ShowStatementMethod]
    public void ShowTextStatement(DialogueTextStatement author, DialogueTextStatement statement)
        => Show(author, statement, contentPanel, false, true, spacing, -1);

    [ShowStatementMethod]
    public void ShowImageAndTextStatement(ImageAndTextDialogueStatement statement) => ShowImageAndTextStatement(statement, statement);

    /// A picture row in the log; the author is not shown.
    [ShowStatementMethod]
    public void ShowImageAndTextStatement(DialogueTextStatement author, ImageAndTextDialogueStatement statement)
    {
        if (textAndImageItemPrefab == null || contentPanel == null || statement == null) return;
        var row = textAndImageItemPrefab!.Instantiate(contentPanel!.Transform);
        var rect = RectTransform.Of(row);
        var size = row.Get<DialogueStatementSizeProvider>();
        float height = size != null ? size!.Height : 0;
        float width = contentPanel.Rect.Width - textShift;
        rect.SetSizeWithCurrentAnchors(Axis.Horizontal, width);
        Label? text = null;
        foreach (var label in row.GetAllInChildren<Label>())
            if (label.Object.Tag == TextTag) { text = label; label.truncate = false; label.Text = statement.Localized ?? ""; break; }
        foreach (var image in row.GetAllInChildren<Image>())
            if (image.Object.Tag == ImageTag) { image.sprite = statement.Sprite; break; }
        // The panel's layout sizes its rows by their preferred width (a row without one would shrink to nothing
        // and its text wrap a letter a line); the text wraps in what the picture leaves, and a long one makes
        // the row taller so it never runs into the next line.
        if (text != null) height = MathF.Max(height, text!.PreferredHeight);
        if (size != null) size!.Height = height;
        var element = row.Get<LayoutElement>();
        if (element != null)
        {
            element!.preferredHeight = element.minHeight = height;
            element.preferredWidth = width;
        }
        SetHeight(contentPanel, RecalculateHeight(contentPanel));
        SetHeight(rect, height);
        UiSystem.RebuildLayout(contentPanel);
        CreateSpace(contentPanel, spacing);
        ScrollDown(contentRect);
    }

    // ---- rows

    /// The author line (when there is an author), the line, and a spacer when asked (of spaceSize, or of
    /// `spacing` when spaceSize is below 0); then the log scrolls to its end. Returns the line's row.
    protected virtual RectTransform? Show(DialogueTextStatement? author, DialogueTextStatement? statement, RectTransform? panel,
        bool isPlayer, bool addSpace, float additionalSize, float spaceSize)
    {
        if (author != null) CreateStatement(author, panel, isPlayer ? playerColor : otherColor, authorFontSize, 0, additionalSize);
        var row = CreateStatement(statement, panel, isPlayer ? playerTextColor : otherTextColor, fontSize, textShift, additionalSize);
        if (addSpace) CreateSpace(panel, spaceSize < 0 ? spacing : spaceSize);
        ScrollDown(contentRect);
        return row;
    }

    /// An empty row of that height.
    protected virtual RectTransform? CreateSpace(RectTransform? panel, float size)
    {
        if (panel == null) return null;
        var space = RectTransform.Create("Space", panel!.Transform);
        space.Object.Add<DialogueStatementSizeProvider>().Height = size;
        space.Object.Add<LayoutElement>().preferredHeight = size;
        SetHeight(panel, RecalculateHeight(panel));
        return space;
    }

    /// One line as a text row as tall as its wrapped text plus the additional size, as wide as the panel less
    /// the shift. The line's text is that of the current language (nothing when it has none).
    protected virtual RectTransform? CreateStatement(DialogueTextStatement? statement, RectTransform? panel, Color color, int size, float shift, float additionalSize)
    {
        if (statement == null || panel == null) return null;
        var row = RectTransform.Create("Statement", panel!.Transform);
        var label = row.Object.Add<Label>();
        label.font = textFont;
        label.color = color;
        label.Text = statement.Localized ?? "";
        label.fontSize = size;
        label.truncate = false;
        float width = panel.Rect.Width - shift;
        // the row is given its width first: the wrapped text's height depends on it
        row.SetSizeWithCurrentAnchors(Axis.Horizontal, width);
        float height = label.PreferredHeight + additionalSize;
        row.SetSizeWithCurrentAnchors(Axis.Vertical, height);
        row.Object.Add<DialogueStatementSizeProvider>().Height = height;
        var element = row.Object.Add<LayoutElement>();
        SetHeight(panel, RecalculateHeight(panel));
        element.preferredHeight = height;
        element.preferredWidth = width;
        row.Transform.LocalPosition = Vector3.Zero;
        UiSystem.RebuildLayout(panel);
        return row;
    }
}
