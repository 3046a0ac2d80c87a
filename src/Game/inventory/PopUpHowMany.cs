using System.Globalization;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The quantity dialog: how many of a stack to move, from 1 to the stack's count; confirming runs the response
/// with the chosen count.
public class PopUpHowMany : BaseUIWindow
{
    /// What to do with the icon and the chosen count.
    public delegate void Response(IconItem icon, int count);

    public Slider? m_slider;
    public Label? countLabel;
    public Button? confirmButton, selectAllButton, closeButton;
    /// The backdrop shown while the dialog is open.
    public SceneObject? background;
    [Transient] public IconItem? curItem;
    [Transient] public Response? action;
    [Transient] public Action? OnAnyButtonClick;
    [Transient] public Action? AllItemsMoved;

    protected override void OnWake()
    {
        base.OnWake();
        if (m_slider != null) m_slider!.onValueChanged.AddListener(_ => UpdateTextCount());
        if (confirmButton != null) confirmButton!.onClick.AddListener(Confirm);
        if (selectAllButton != null) selectAllButton!.onClick.AddListener(SelectAll);
        if (closeButton != null) closeButton!.onClick.AddListener(Close);
        SetBackground(false);
    }

    /// The count chosen now: the slider's value to the nearest whole number.
    public int Chosen => m_slider == null ? 1 : (int)MathF.Round(m_slider!.Value, MidpointRounding.AwayFromZero);

    /// Opens the dialog for the item with the slider from 1 to maxValue, at 1.
    public void Open(Response action, IconItem item, int maxValue, Action? clickCallback, Action? allItemsMoved)
    {
        this.action = action;
        OnAnyButtonClick = clickCallback;
        AllItemsMoved = allItemsMoved;
        if (m_slider != null)
        {
            m_slider!.WholeNumbers = true;
            m_slider.MinValue = 1;
            m_slider.MaxValue = Math.Max(1, maxValue);
            m_slider.Value = 1;
        }
        curItem = item;
        UpdateTextCount();
        SetBackground(true);
        SetActive(true);
    }

    public void SelectAll()
    {
        if (m_slider != null) m_slider!.Value = m_slider.MaxValue;
    }

    /// Runs the any-button callback, then the all-moved callback when the whole stack was chosen, then the
    /// response with the count.
    public void Confirm()
    {
        var response = action;
        var icon = curItem;
        OnAnyButtonClick?.Invoke();
        int n = Chosen;
        if (icon != null && icon!.Item is not null && n == icon.Item.Count) AllItemsMoved?.Invoke();
        if (n > 0 && icon != null && response is not null) response(icon!, n);
        if (m_slider != null) m_slider!.Value = m_slider.MinValue;
        action = null;
        SetActive(false);
        SetBackground(false);
    }

    /// Closes without moving anything: only the any-button callback runs.
    public void Close()
    {
        SetActive(false);
        if (m_slider != null) m_slider!.Value = 1;
        action = null;
        SetBackground(false);
        OnAnyButtonClick?.Invoke();
    }

    void UpdateTextCount()
    {
        if (countLabel != null) countLabel!.Text = Chosen.ToString(CultureInfo.InvariantCulture);
    }

    void SetBackground(bool shown)
    {
        if (background != null) background!.SetActive(shown);
    }
}
