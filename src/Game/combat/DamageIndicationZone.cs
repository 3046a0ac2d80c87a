using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The HUD element telling the player what hurts them: for each kind of damage taken in the last seconds an
/// icon and a caption, one kind per `switchTime` while several are listed; hidden when none is.
public class DamageIndicationZone : Behaviour
{
    /// One indicated damage type with its caption and icon.
    [Serializable]
    public sealed class DamageDescription
    {
        public DamageInfo.DamageType damageType;
        public Localization.LocalizedStringBundle description = new();
        public Sprite? image;

        public DamageInfo.DamageType DamageType => damageType;
        public Localization.LocalizedStringBundle Description => description;
        public Sprite? Image => image;
    }

    /// A listed damage: the last record of its type and the game time it arrived.
    public sealed class DisplayingDamage
    {
        public DamageInfo info;
        public float lastDamage;

        public DisplayingDamage(DamageInfo info, float lastDamage)
        {
            this.info = info;
            this.lastDamage = lastDamage;
        }
    }

    /// Seconds each entry stays on screen before the next one shows.
    public float switchTime = 1;
    /// Seconds an entry stays listed after its last damage.
    public float displayingTime = 3;
    [Transient] public List<DisplayingDamage> damages = new();
    public List<DamageDescription> descriptions = new();
    [Transient] public CanvasGroup? group;
    public Label? text;
    public Image? image;

    // Entries for the described types, made at start and kept while their type is off the list, so that a hit
    // makes none.
    readonly Stack<DisplayingDamage> spareEntries = new();

    // The health and players listened to, found once at start.
    readonly List<FPPlayerDamageHandler> handlers = new();
    readonly List<FPPlayerEventHandler> buses = new();
    Action<DamageInfo>? m_OnDamage;
    zu_Activity.Callback? m_OnDied;
    Action? m_OnReload;

    protected override void OnStart()
    {
        group = Get<CanvasGroup>();
        damages.EnsureCapacity(descriptions.Count);
        for (int i = spareEntries.Count + damages.Count; i < descriptions.Count; i++) spareEntries.Push(new DisplayingDamage(default, 0));
        m_OnDamage ??= OnDamage;
        foreach (var handler in FindAll<FPPlayerDamageHandler>())
        {
            handler.OnDamage.AddListener(m_OnDamage);
            handlers.Add(handler);
        }
        m_OnDied ??= OnPlayerDied;
        foreach (var player in FindAll<Player>())
        {
            var bus = player.FPPlayer;
            if (bus == null || bus!.Dead is null) continue;
            bus.Dead.StartCallbacks += m_OnDied;
            buses.Add(bus);
        }
        StartRoutine(Display());
        EventManager.Instance.OnLevelReloadEnd += m_OnReload ??= OnReload;
    }

    protected override void OnDestroyed()
    {
        foreach (var handler in handlers)
            if (handler != null && m_OnDamage != null) handler.OnDamage.RemoveListener(m_OnDamage);
        foreach (var bus in buses)
            if (bus != null && bus.Dead is not null) ActivityCallbacks.Remove(ref bus.Dead.StartCallbacks, m_OnDied);
        handlers.Clear();
        buses.Clear();
        if (m_OnReload != null) EventManager.Instance.OnLevelReloadEnd -= m_OnReload;
    }

    /// Records one damage; a type without a description is ignored, a listed type keeps its place.
    public void OnDamage(DamageInfo inInfo)
    {
        if (Describe(inInfo.Type) is null) return;
        DisplayingDamage? entry = null;
        foreach (var d in damages)
            if (d.info.Type == inInfo.Type) { entry = d; break; }
        float now = (float)GameTime.Now;
        if (entry is null)
        {
            if (spareEntries.Count == 0) { damages.Add(new DisplayingDamage(inInfo, now)); return; }
            damages.Add(entry = spareEntries.Pop());
        }
        entry.info = inInfo;
        entry.lastDamage = now;
    }

    public void OnPlayerDied()
    {
        ResetDamages();
        Hide();
    }

    public void OnReload()
    {
        ResetDamages();
        Hide();
    }

    public void ResetDamages()
    {
        foreach (var d in damages) spareEntries.Push(d);
        damages.Clear();
    }

    public void Hide()
    {
        if (group != null) group!.alpha = 0;
    }

    DamageDescription? Describe(DamageInfo.DamageType type)
    {
        foreach (var d in descriptions)
            if (d is not null && d.damageType == type) return d;
        return null;
    }

    IEnumerator Display()
    {
        var wait = Wait.Seconds(switchTime);
        int index = 0;
        while (true)
        {
            if (group != null) group!.alpha = damages.Count > 0 ? 1 : 0;
            if (damages.Count > 0)
            {
                if (index >= damages.Count) index = 0;
                var entry = damages[index++];
                var description = Describe(entry.info.Type);
                if (description is not null)
                {
                    if (text != null) text!.Text = description.description;
                    if (image != null) image!.sprite = description.image;
                    if (GameTime.Now - entry.lastDamage > displayingTime && damages.Remove(entry)) spareEntries.Push(entry);
                }
            }
            yield return wait;
        }
    }
}
