using Fallow.Engine.Scene;

namespace Fallow.Engine.UI;

/// Toggles of which at most one is on; unless switching off is allowed, exactly one stays on.
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;

    readonly List<Toggle> toggles = new();
    bool checking;   // toggles made with the group join before it starts; the rule is checked from then on

    /// The toggles that belong to the group, in the order they joined.
    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
        if (t.IsOn) TurnedOn(t);
        if (checking) EnsureValid();
    }

    internal void Unregister(Toggle t)
    {
        toggles.Remove(t);
        if (checking && IsActiveAndEnabled) EnsureValid();
    }

    /// Turns every other toggle off (running their hooks).
    internal void TurnedOn(Toggle on)
    {
        foreach (var t in toggles.ToArray())
            if (!ReferenceEquals(t, on) && t.IsOn) t.IsOn = false;
    }

    internal bool AnyOtherOn(Toggle except)
    {
        foreach (var t in toggles) if (!ReferenceEquals(t, except) && t.IsOn) return true;
        return false;
    }

    /// Whether any toggle of the group is on.
    public bool AnyOn()
    {
        foreach (var t in toggles) if (t.IsOn) return true;
        return false;
    }

    /// The first toggle that is on, or null.
    public Toggle? FirstOn()
    {
        foreach (var t in toggles) if (t.IsOn) return t;
        return null;
    }

    /// Turns all toggles off when switching off is allowed.
    public void SetAllTogglesOff()
    {
        if (!allowSwitchOff) return;
        foreach (var t in toggles.ToArray()) t.IsOn = false;
    }

    protected internal override void OnStart()
    {
        checking = true;
        EnsureValid();
    }

    void EnsureValid()
    {
        if (allowSwitchOff || toggles.Count == 0 || AnyOn()) return;
        toggles[0].IsOn = true;
    }
}
