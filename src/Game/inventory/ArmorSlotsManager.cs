using System.Collections;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// Opens as many armour-slot frames (the children of its object, in order) as the worn armour grants and locks
/// the rest, one frame after the worn armour changes, so all restores of one loading pass count first.
public class ArmorSlotsManager : Behaviour
{
    public Sprite? unlockedItemSprite;
    public Sprite? lockedItemSprite;
    /// The slots the worn armour grants.
    [Transient] public int openCount;
    // Armour counted into openCount, so a take-off subtracts only what a wear added.
    readonly HashSet<BaseItem> counted = new(ReferenceEqualityComparer.Instance);

    EventManager.IconWearAction? m_Wear, m_TakeOff;
    EventManager.IconAction? m_Create, m_Drop;
    Routine? m_Refresh;

    protected override void OnWake()
    {
        SetUnlockedCount(0);
        Equpment.OnWearItem += m_Wear ??= OnWear;
        Equpment.OnCreateItem += m_Create ??= icon => OnWear(icon, false);
        Equpment.OnTakeOffItem += m_TakeOff ??= OnTakeOff;
        Equpment.OnDropItem += m_Drop ??= icon => OnTakeOff(icon, false);
    }

    protected override void OnDestroyed()
    {
        // The panel's notices are static: they are left even when the panel went first.
        Equpment.OnWearItem -= m_Wear;
        Equpment.OnCreateItem -= m_Create;
        Equpment.OnTakeOffItem -= m_TakeOff;
        Equpment.OnDropItem -= m_Drop;
    }

    static ArmorFeature? Slots(ArmorItem armor)
    {
        if (armor.Features is null) return null;
        foreach (var feature in armor.Features)
            if (feature is not null && feature.Type == ArmorFeature.TYPE.SlotsCount) return feature;
        return null;
    }

    void OnWear(IconItem icon, bool playSound)
    {
        if (icon == null || icon.Item is not ArmorItem armor) return;
        var slots = Slots(armor);
        if (slots is not null && counted.Add(armor)) openCount += slots.Power;
        Refresh();
    }

    void OnTakeOff(IconItem icon, bool playSound)
    {
        if (icon == null || icon.Item is not ArmorItem armor) return;
        var slots = Slots(armor);
        if (slots is null) return;
        // Only armour that was counted: taking off an item never worn must not lower the count.
        if (counted.Remove(armor)) openCount -= slots.Power;
        Refresh();
    }

    void Refresh()
    {
        if (m_Refresh is not null) StopRoutine(m_Refresh);
        m_Refresh = StartRoutine(RefreshNextFrame());
    }

    IEnumerator RefreshNextFrame()
    {
        yield return null;
        m_Refresh = null;
        SetUnlockedCount(openCount);
    }

    /// The first count slots open; the others show the locked picture, give their items back and take none.
    public void SetUnlockedCount(int count)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Object;
            var picture = child.Get<Image>();
            if (picture != null) picture!.sprite = i < count ? unlockedItemSprite : lockedItemSprite;
            var frame = child.Get<EqupmentFrame>();
            if (frame == null) continue;
            if (i >= count) frame!.RemoveItem();
            frame!.Enabled = i < count;
        }
    }
}
