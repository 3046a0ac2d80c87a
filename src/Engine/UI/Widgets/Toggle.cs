using Fallow.Engine.Scene;
using Fallow.Engine.UI.Events;

namespace Fallow.Engine.UI;

/// An on/off control: a click flips it, its graphic (a tick) shows while on, and every change of the value
/// runs the value-changed hook. In a toggle group, turning one on turns the others off.
public class Toggle : Selectable, IPointerClickHandler
{
    [Designer] bool isOn = true;
    public Graphic? graphic;
    [Designer] ToggleGroup? group;
    public float graphicFade = 0.1f;         // real seconds the tick takes to show or hide
    public Hook<bool> onValueChanged = new();

    ToggleGroup? registered;

    /// The value; setting it runs the value-changed hook when it changes (a group may keep it on).
    public bool IsOn { get => isOn; set => Set(value, true); }

    /// Sets the value without running the hook.
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// The toggle's group (null for none).
    public ToggleGroup? Group
    {
        get => group;
        set { group = value; Register(); if (isOn && group != null && IsActiveAndEnabled) group.TurnedOn(this); }
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        Register();
        ShowGraphic(true);
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        if (registered != null) registered.Unregister(this);
        registered = null;
    }

    void Register()
    {
        if (registered == group) return;
        if (registered != null) registered.Unregister(this);
        registered = null;
        if (group != null && IsActiveAndEnabled) { group.Register(this); registered = group; }
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        var g = registered;
        if (!value && g != null && g.IsActiveAndEnabled && !g.allowSwitchOff && !g.AnyOtherOn(this)) return;
        isOn = value;
        if (value && g != null && g.IsActiveAndEnabled) g.TurnedOn(this);
        ShowGraphic(false);
        if (notify) onValueChanged.Invoke(isOn);
    }

    void ShowGraphic(bool instant)
    {
        if (graphic != null) graphic.CrossFadeAlpha(isOn ? 1 : 0, instant ? 0 : graphicFade, true);
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }
}
