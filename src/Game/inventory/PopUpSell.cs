using System.Globalization;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// The sale confirmation, shown when the trader cannot pay the full price: confirming sells for the money the
/// trader has.
public class PopUpSell : BaseUIWindow
{
    public Button? confirm, discard, close;
    public Label? body;
    public SceneObject? background;
    /// The body's format text, given the sum.
    public LocalizedStringBundle sellText = new();
    [Transient] public Action? m_callback;

    Action<Action, float>? m_TryForceSell;
    Action? m_CloseShop;

    protected override void OnWake()
    {
        base.OnWake();
        if (confirm != null) confirm!.onClick.AddListener(Confirm);
        if (discard != null) discard!.onClick.AddListener(Discard);
        if (close != null) close!.onClick.AddListener(Discard);
        if (background != null) background!.SetActive(false);
    }

    protected override void OnEnabled()
    {
        var events = EventManager.Instance;
        events.OnTryForceSell += m_TryForceSell ??= Enable;
        events.OnCloseShop += m_CloseShop ??= Close;
    }

    protected override void OnDisabled()
    {
        var events = EventManager.Instance;
        if (m_TryForceSell is not null) events.OnTryForceSell -= m_TryForceSell;
        if (m_CloseShop is not null) events.OnCloseShop -= m_CloseShop;
    }

    /// Asks whether to sell for the sum; callback runs on confirming.
    public void Enable(Action callback, float money)
    {
        m_callback = callback;
        if (body != null)
        {
            string format = sellText;
            try { body!.Text = string.Format(CultureInfo.InvariantCulture, format, money); }
            catch (FormatException) { body!.Text = format; }
        }
        Show(true);
    }

    void Confirm()
    {
        var callback = m_callback;
        m_callback = null;
        callback?.Invoke();
        Show(false);
    }

    void Discard()
    {
        m_callback = null;
        Show(false);
    }

    /// Hides the confirmation without running the callback.
    public void Close() => Show(false);

    void Show(bool shown)
    {
        if (background != null) background!.SetActive(shown);
        SetActive(shown);
    }
}
