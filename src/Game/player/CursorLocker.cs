using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Locks and hides the mouse cursor during desktop play and frees it while the game needs the pointer
/// (input frozen, a window of the item screens shown, the global map, the death screen, touch simulation, or
/// the player's own wish, toggled by a key).
public class CursorLocker : Behaviour
{
    /// The player's wish to lock the cursor.
    public bool isMouseLocked = true;
    /// The key that toggles the wish.
    public Key cursorLockButton = Key.Z;
    [Transient] public bool onGlobalMap;
    protected UIManager? uiManager;

    Action? m_Enter, m_Exit;

    protected override void OnEnabled()
    {
        var events = EventManager.Instance;
        events.OnEnterToGlobalMap += m_Enter ??= () => onGlobalMap = true;
        events.OnExitFromGlobalMap += m_Exit ??= () => onGlobalMap = false;
    }

    protected override void OnDisabled()
    {
        var events = EventManager.Instance;
        events.OnEnterToGlobalMap -= m_Enter;
        events.OnExitFromGlobalMap -= m_Exit;
    }

    protected override void OnStart() => uiManager = UIManager.Instance;

    protected override void OnAfterFrame()
    {
        if (!Application.IsDesktop || uiManager == null) return;
        bool free = !isMouseLocked || uiManager!.SimulateTouchWithMouse || EventManager.Instance.IsInputFreezed || onGlobalMap
            || uiManager.PlayerDead || uiManager.ItemWindowShown;
        zu_Utility.LockCursor = !free;
        if (InputState.Down(cursorLockButton)) isMouseLocked = !isMouseLocked;
    }
}
