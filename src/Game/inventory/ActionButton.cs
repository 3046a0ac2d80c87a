using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// One slot of the item action menu: idle, or carrying one action with its label and icon.
public class ActionButton : Behaviour
{
    [Transient] public Image? background;
    [Transient] public Button? button;
    [Transient] public Label? text;
    [Transient] public Image? icon;
    /// The idle background, and the background while the button carries an action.
    public Sprite? start;
    public Sprite? active;

    /// Whether the button carries an action now.
    public bool IsSet { get; private set; }

    protected override void OnWake() => Find();

    // The lookup runs on first use too, since the menu may set a button up before the button woke.
    void Find()
    {
        if (button != null) return;
        background = Get<Image>();
        button = Get<Button>();
        text = Object.GetInChildren<Label>(true);
        // The first image among the children is the background, the second the icon.
        var images = Object.GetAllInChildren<Image>(true);
        icon = images.Count > 1 ? images[1] : null;
        if (icon != null && IsSet is false) icon!.Object.SetActive(false);
    }

    /// Gives the button the description's label and icon and makes it run the action when pressed.
    public void SetupButton(ActionPopUp.ButtonDescription description, Action action)
    {
        Find();
        IsSet = true;
        if (background != null) background!.sprite = active;
        if (text != null)
        {
            text!.Text = description.name;
            text.Object.SetActive(true);
        }
        if (icon != null)
        {
            icon!.sprite = description.icon;
            icon.Object.SetActive(true);
        }
        if (button == null) return;
        button!.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }

    /// Back to idle: no action, the idle background, no icon and no label.
    public void ResetButton()
    {
        Find();
        IsSet = false;
        if (button != null) button!.onClick.RemoveAllListeners();
        if (background != null) background!.sprite = start;
        if (icon != null) icon!.Object.SetActive(false);
        if (text != null) text!.Object.SetActive(false);
    }

    /// The label shown, empty while idle.
    public string Label => IsSet && text != null ? text!.Text : "";
}
