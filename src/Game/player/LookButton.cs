using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The HUD's interaction button: shows the name of the object the player looks at, with an optional coloured
/// second line; pressing it makes the interface manager start the interaction. Its texts hide while
/// binoculars, weapon zoom or a conversation take the screen.
public class LookButton : Behaviour
{
    protected Button? m_button;
    protected Label? text;
    /// The second line; set by the designer.
    public Label? additionalText;
    protected InteractionObject? m_InteractionObject;

    Action<InteractionObject?>? m_SetText;
    Action<bool>? m_HideText;
    Action? m_Hide, m_Unhide;
    zu_Activity.Callback? m_HideCallback, m_UnhideCallback;
    FPPlayerEventHandler? m_HookedBus;

    /// Whether the name text is switched on.
    public bool isActive => text != null && text!.Enabled;

    /// The object last announced.
    public InteractionObject? InteractionObject => m_InteractionObject;

    protected override void OnWake()
    {
        m_button = Get<Button>();
        text = Object.GetInChildren<Label>(true);
        if (text != null && text!.Enabled) text.Enabled = false;
    }

    protected override void OnEnabled()
    {
        var events = EventManager.Instance;
        events.OnGetInteractionObject += m_SetText ??= SetText;
        events.OnWeaponZoom += m_HideText ??= HideText;
        events.OnStartConversation += m_Hide ??= Hide;
        events.OnStopConversation += m_Unhide ??= Unhide;
        HookBinoculars();
    }

    // The player's bus makes its activities when it wakes, which may come after this button's enable.
    protected override void OnStart() => HookBinoculars();

    void HookBinoculars()
    {
        var player = Player.Instance;
        var bus = player != null ? player!.FPPlayer : null;
        if (bus == null || bus.Binoculars is null || ReferenceEquals(bus, m_HookedBus)) return;
        bus.Binoculars.StartCallbacks += m_HideCallback ??= Hide;
        bus.Binoculars.StopCallbacks += m_UnhideCallback ??= Unhide;
        m_HookedBus = bus;
    }

    protected override void OnDisabled()
    {
        var events = EventManager.Instance;
        events.OnGetInteractionObject -= m_SetText;
        events.OnWeaponZoom -= m_HideText;
        events.OnStartConversation -= m_Hide;
        events.OnStopConversation -= m_Unhide;
        if (m_HookedBus != null && Player.Instance != null)
        {
            m_HookedBus.Binoculars.StartCallbacks -= m_HideCallback;
            m_HookedBus.Binoculars.StopCallbacks -= m_UnhideCallback;
        }
        m_HookedBus = null;
    }

    /// Adds a click handler to the push button.
    public void AddListener(Action action)
    {
        if (m_button == null) m_button = Get<Button>();
        if (m_button != null) m_button!.onClick.AddListener(action);
    }

    /// While an object is announced, switches the name and the second line on or off.
    public void SetTextEnabled(bool enabled)
    {
        if (!Present(m_InteractionObject)) return;
        if (text != null) text!.Enabled = enabled;
        if (additionalText != null) additionalText!.Enabled = enabled;
    }

    public void SetText(InteractionObject? interactionObject)
    {
        string? name = Present(interactionObject) ? interactionObject!.GetName : null;
        if (!string.IsNullOrEmpty(name))
        {
            if (text != null)
            {
                if (!text!.Enabled) text.Enabled = true;
                text.Text = name!;
            }
            if (m_button != null) m_button!.interactable = true;
            if (interactionObject is IAdditionalTextProvider more && additionalText != null)
            {
                additionalText!.Enabled = true;
                additionalText.color = more.AdditionalTextColor;
                additionalText.Text = more.AdditionalText;
            }
            else if (additionalText != null) additionalText!.Text = "";
        }
        else if (text != null && text!.Enabled)
        {
            text.Enabled = false;
            if (additionalText != null) additionalText!.Enabled = false;
            if (m_button != null) m_button!.interactable = false;
        }
        m_InteractionObject = interactionObject;
    }

    /// Deactivates the objects of both texts when true, activates them when false.
    public void HideText(bool enabled)
    {
        if (text != null) text!.Object.SetActive(!enabled);
        if (additionalText != null) additionalText!.Object.SetActive(!enabled);
    }

    public void Hide() => HideText(true);
    public void Unhide() => HideText(false);

    static bool Present(InteractionObject? obj) => obj is not null && !(obj is EngineObject e && e.IsDestroyed);
}
