using Fallow.Engine.Input;

namespace Fallow.Game;

/// The form of the player input the player carries. It keeps the base component's order, gates and look, and
/// replaces four steps: the menu step opens the game's windows and uses the quick slots, the weapon step wears
/// weapons and hides the held one, zoom toggles when its button is released (the scroll wheel then steps a
/// sniper sight or the binoculars), and the attack step is the base one.
public class FPInputMobile : FPInput
{
    protected FPCamera? m_FPCamera;
    /// Called when the component's states return to normal; the player object restores the look sensitivity.
    public Action? OnDefaultState;

    static readonly string[] s_SlotButtons = { "Slot 1", "Slot 2", "Slot 3", "Slot 4", "Slot 5" };

    /// The first camera under the root.
    public FPCamera? FPCamera
    {
        get
        {
            if (m_FPCamera == null) m_FPCamera = Root.Object.GetInChildren<FPCamera>(true);
            return m_FPCamera == null ? null : m_FPCamera;
        }
    }

    /// Runs every frame that is not paused, also while gameplay input is off; not while the player is dead,
    /// when the death screen stays alone.
    protected override void InputMenu()
    {
        var dead = FPPlayer;
        if (dead != null && dead!.Dead.Active) return;
        if (zu_Input.GetButtonDown("Menu"))
        {
            var ui = UIManager.Instance;
            if (ui != null) ui!.CloseAndOpenOptions();
        }
        if (zu_Input.GetButtonDown("Palmtop"))
        {
            var palmtop = FindFirst<PaltopButton>();
            if (palmtop != null) palmtop!.ShowPalmtop();
        }
        if (zu_Input.GetButtonDown("Inventory"))
        {
            var ui = UIManager.Instance;
            if (ui != null) ui!.OnInventoryButtonClick();
        }
        for (int i = 0; i < s_SlotButtons.Length; i++)
            if (zu_Input.GetButtonDown(s_SlotButtons[i])) EventManager.Instance.UseSlot(i + 1);
        if (zu_Input.GetButtonDown("Flashlight"))
        {
            var player = Player.Instance;
            if (player != null) player!.FlashlightSwitch();
        }
        var bus = FPPlayer!;
        if (zu_Input.GetButtonDown("Binoculars") && !bus.Zoom.Active)
        {
            if (bus.Binoculars.Active) bus.Binoculars.TryStop();
            else bus.Binoculars.TryStart();
        }
    }

    protected override void InputSetWeapon()
    {
        var bus = FPPlayer!;
        if (InputState.Down(Key.Digit2)) bus.WearWeapon.TryStart(0);
        if (InputState.Down(Key.Digit3)) bus.WearWeapon.TryStart(1);
        if (zu_Input.GetButtonDown("HideWeapon"))
        {
            var player = Player.Instance;
            if (player != null) player!.SwitchWeaponHideState();
        }
    }

    /// Zoom toggles on the release of its button; with binoculars up only the scroll wheel acts.
    protected override void InputCamera()
    {
        var bus = FPPlayer!;
        if (bus.Binoculars.Active)
        {
            MouseZoom();
            return;
        }
        if (zu_Input.GetButtonUp("Zoom"))
        {
            if (bus.Zoom.Active) bus.Zoom.TryStop();
            else bus.Zoom.TryStart();
        }
        if (bus.Zoom.Active && bus.IsSniper is not null && bus.IsSniper()) MouseZoom();
    }

    /// A wheel turn steps the zoom of the sight or the binoculars by one.
    public void MouseZoom()
    {
        float s = InputState.Axis("Mouse ScrollWheel");
        if (MathF.Abs(s) < 0.07f) return;
        EventManager.Instance.UpdateZoom(s > 0 ? 1 : -1);
    }

    public override void Refresh()
    {
        if (OnDefaultState is not null && !StateEnabled("Zoom") && !StateEnabled("Freeze")) OnDefaultState();
    }
}
