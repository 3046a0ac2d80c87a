using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A part of a weapon's model (a scope, a silencer) that stands for one attachment item: shown only while that
/// item is attached to the weapon item.
public class WeaponAttachment : Behaviour
{
    /// The attachment item this part stands for.
    public ItemReference item = new();
    /// Invoked whenever the part becomes active (shown, or its weapon drawn).
    public Hook onAttached = new();
    /// Invoked whenever the part becomes inactive (hidden, or its weapon put away or destroyed).
    public Hook onDetached = new();
    [Transient] public WeaponItem? weaponItem;

    bool m_started;
    Action? m_Update;

    /// A new copy of the attachment item, or none.
    public BaseItem? Item => item.Item;

    // The catalogue record itself, for comparisons without a copy.
    internal BaseItem? Record => item.Record;

    protected override void OnEnabled() => onAttached.Invoke();

    protected override void OnDisabled() => onDetached.Invoke();

    protected override void OnStart()
    {
        m_started = true;
        var weapon = Object.GetInParents<Weapon>(true);
        weaponItem = weapon == null ? null : weapon!.WeaponItem;
        UpdateState();
        var attachments = weaponItem?.Attachments;
        if (attachments is not null) attachments.AttachmentsChanged += m_Update ??= UpdateState;
    }

    protected override void OnDestroyed()
    {
        var attachments = weaponItem?.Attachments;
        if (attachments is not null && m_Update is not null) attachments.AttachmentsChanged -= m_Update;
    }

    /// Shows the part exactly while its item is attached to the weapon item; nothing before the part started
    /// or without a weapon item.
    public void UpdateState()
    {
        if (!m_started || weaponItem is null) return;
        var attachments = weaponItem.Attachments;
        Object.SetActive(attachments is not null && attachments.IsAttached(Record));
    }
}
