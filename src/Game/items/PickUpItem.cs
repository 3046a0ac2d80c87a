using System.Globalization;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// An item lying in the world: the component on the root of a pickup's template, with the item it stands for.
/// The player looks at it, sees its name and a second line, and takes it by interaction.
public class PickUpItem : Behaviour, InteractionObject, IAdditionalTextProvider
{
    static readonly LocalizedStringBundle questText = new(new[]
    {
        new LocalizedString("Quest", Language.English),
        new LocalizedString("Квестовый", Language.Russian),
    });

    static readonly Color QuestColor = new(1f, 0.64705884f, 0f, 1f);
    static readonly Color PlainColor = new(0.5f, 0.5f, 0.5f, 1f);

    Sprite? m_icon;
    BaseItem? m_item;
    RigidBody? body;
    int m_id = -1;
    bool taken;
    /// Invoked when the player's look probe reports the pickup.
    public Hook onSeenByPlayer = new();

    /// The item the pickup stands for; set when the pickup is placed or dropped.
    public BaseItem? Item
    {
        get => m_item;
        set => m_item = value;
    }

    /// The pickup's own rigid body, taken from the object on first use when not known.
    public RigidBody? Body
    {
        get
        {
            if (body == null) body = Get<RigidBody>();
            return body == null ? null : body;
        }
    }

    /// The pickup row it was placed from; -1 for a dropped item.
    public int Id
    {
        get => m_id;
        set => m_id = value;
    }

    /// A dropped item.
    public void Initialize(BaseItem? item) => Initialize(-1, item);

    /// An item placed from its pickup row.
    public void Initialize(int id, BaseItem? item)
    {
        m_id = id;
        m_item = item;
    }

    protected override void OnWake()
    {
        var own = Body;
        if (own != null) own!.ContinuousDetection = true;
    }

    // Pickups come from the database or from a drop; one put in a scene by hand has no item.
    protected override void OnStart()
    {
        if (m_item is null) Destroy(Object);
    }

    protected override void OnDisabled()
    {
        var listeners = EventManager.Instance.OnDestroyPickUpItem;
        if (listeners != null) listeners(this);
    }

    /// The player takes the item: it goes to whoever takes picked-up items, the pick-up sound plays and the
    /// pickup goes. With nobody to take it the pickup stays, with an error line, so the item is never lost.
    public virtual void OnUse(Player actor)
    {
        if (taken || m_item is null) return;
        var events = EventManager.Instance;
        if (!events.HasPickUpListener)
        {
            Log.Error("Nothing takes picked-up items; the pickup stays: " + Object.Name);
            return;
        }
        taken = true;
        events.PickUp(m_item);
        PlayPickUpSound();
        Destroy(Object);
    }

    void PlayPickUpSound()
    {
        var sounds = AudioManager.Instance;
        if (sounds == null) return;
        var provider = Get<ItemSoundProvider>();
        if (provider != null && provider!.PickupSound != null) sounds.PlaySound(provider.PickupSound);
        else sounds.PlaySound(AudioManager.SoundName.pickUpItem);
    }

    /// The item's icon: its picture (ItemIcons), else the image of the item's icon template, made once under
    /// the pickup.
    public virtual Sprite? GetSprite
    {
        get
        {
            if (m_icon != null || m_item is null) return m_icon;
            var drawn = ItemIcons.PictureOf(m_item);
            if (drawn != null) return m_icon = drawn;
            var icon = ObjectManager.Instance.GetObject(m_item.IconPath);
            if (icon == null) return m_icon;
            icon!.Transform.SetParent(Transform, false);
            var image = icon.Get<Image>();
            if (image != null) m_icon = image!.sprite;
            return m_icon;
        }
    }

    /// The item's name in the current language.
    public virtual string? GetName => m_item is null ? null : LocalizationManager.GetLocalized(m_item.Name, Language.Unknown);

    public virtual bool CanInteract(Player actor) => true;

    public virtual void OnSeenByPlayer() => onSeenByPlayer.Invoke();

    /// Orange for a quest item, grey otherwise.
    public virtual Color AdditionalTextColor => m_item is not null && m_item.IsQuestItem ? QuestColor : PlainColor;

    /// "Quest " for a quest item, then for a weapon with a magazine its rounds loaded, "/" and its capacity.
    public virtual string AdditionalText
    {
        get
        {
            if (m_item is null) return "";
            string text = m_item.IsQuestItem ? questText + " " : "";
            if (m_item is WeaponItem weapon && weapon.AmmoCount != 0)
                text += string.Format(CultureInfo.InvariantCulture, "{0}/{1}", weapon.Ammo is null ? 0 : weapon.Ammo.Count, weapon.AmmoCount);
            return text;
        }
    }
}
