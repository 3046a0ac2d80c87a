using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Link;

/// A yes/no window: its buttons and question, and a cancel action. It goes away when the player dies.
public class ModalWindow : Behaviour
{
    public Button? yesButton;
    public Button? noButton;
    public Label? textField;
    public Hook onCancel = new();
    Action<Player>? m_Died;

    public Button? YesButton => yesButton == null ? null : yesButton;
    public Button? NoButton => noButton == null ? null : noButton;
    public Label? TextField => textField == null ? null : textField;
    public Hook OnCancel => onCancel;

    protected override void OnEnabled() => EventManager.Instance.OnPlayerDie += m_Died ??= _ => Destroy(Object);

    protected override void OnDisabled()
    {
        if (m_Died != null) EventManager.Instance.OnPlayerDie -= m_Died;
    }
}
