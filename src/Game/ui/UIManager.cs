using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The in-game user interface's manager. Here only what the player's controls use of it: the touch
/// simulation switch, the HUD fire trigger, the double-tap window and the interaction button.
public class UIManager : Singleton<UIManager>
{
    /// Whether the mouse simulates a touch; read only on the desktop.
    public bool SimulateTouchWithMouse;
    /// The HUD's interaction button; pressing it starts the interaction.
    public LookButton? lookButton;
    /// The HUD fire trigger is held.
    [Transient] public bool IsShootButtonPushed;

    /// The double-tap window of the on-screen controls, seconds.
    public float DoubleTapTimeout => 0.25f;

    zu_GlobalCallbackReturn<bool>? m_SimulateTouchAnswer;
    Action? m_StartInteraction;

    /// The player's event bus.
    public FPPlayerEventHandler? FPPlayer
    {
        get
        {
            var player = Player.Instance;
            return player == null ? null : player!.FPPlayer;
        }
    }

    protected override void OnEnabled()
        => GlobalEventReturn<bool>.Register("SimulateTouchWithMouse", m_SimulateTouchAnswer ??= () => SimulateTouchWithMouse);

    protected override void OnDisabled()
    {
        if (m_SimulateTouchAnswer is not null) GlobalEventReturn<bool>.Unregister("SimulateTouchWithMouse", m_SimulateTouchAnswer);
    }

    protected override void OnStart()
    {
        if (lookButton != null) lookButton!.AddListener(m_StartInteraction ??= StartInteraction);
    }

    /// Puts a text into the HUD's fading message line. The message line comes with the HUD's windows; until
    /// then the text is shown nowhere.
    public void ShowText(string msg) { }

    void StartInteraction()
    {
        var bus = FPPlayer;
        if (bus != null) bus.Interact.TryStart();
    }
}
