using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// The notice that the player lacks the money for a trade; it closes with either button or with the shop.
public class PopUpNotification : BaseUIWindow
{
    public Button? confirm;
    public Button? close;
    public Label? body;
    public LocalizedStringBundle notEnoughMoneyString = new();
    Action? m_Show, m_Close;

    protected override void OnWake()
    {
        base.OnWake();
        m_Close = Close;
        if (confirm != null) confirm!.onClick.AddListener(m_Close);
        if (close != null) close!.onClick.AddListener(m_Close);
    }

    protected override void OnEnabled()
    {
        var events = EventManager.Instance;
        events.OnShowNotEnoughMoneyMessage += m_Show ??= ShowMessage;
        events.OnCloseShop += m_Close ??= Close;
    }

    protected override void OnDisabled()
    {
        var events = EventManager.Instance;
        events.OnShowNotEnoughMoneyMessage -= m_Show;
        events.OnCloseShop -= m_Close;
    }

    public void ShowMessage()
    {
        if (body != null) body!.Text = notEnoughMoneyString;
        SetActive(true);
    }

    /// Hides the notice; its sound plays whenever the notice's object is active, shown or not.
    public void Close()
    {
        if (!Object.ActiveInHierarchy) return;
        UIManager.PlayUiSound("howManyPopUp_onOkClick");
        SetActive(false);
    }
}
