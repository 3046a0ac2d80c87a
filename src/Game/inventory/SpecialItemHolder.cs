using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A special-device slot of the equipment: wearing an item makes its device object under the player's
/// camera and starts the object's effects; taking it off destroys the object, which ends them.
public class SpecialItemHolder : Behaviour
{
    /// The icon of the item worn in the slot.
    [Transient] public IconItem? ItemTemplate;
    /// The device object made for the worn item.
    [Transient] public SceneObject? CurrentItem;
    public Hook onItemWeared = new();
    public Hook onItemTakeOff = new();
    FPCamera? playerCamera;
    EventManager.IconWearAction? m_TakeOff;
    EventManager.IconAction? m_Drop;

    public Hook OnItemWeared => onItemWeared;
    public Hook OnItemTakeOff => onItemTakeOff;
    public bool IsFree => CurrentItem == null;

    /// The first-person camera, found on first use and kept.
    public FPCamera? PlayerCamera
    {
        get
        {
            if (playerCamera == null) playerCamera = FindFirst<FPCamera>();
            return playerCamera == null ? null : playerCamera;
        }
    }

    protected override void OnEnabled()
    {
        Equpment.OnTakeOffItem += m_TakeOff ??= (icon, _) => OnTakeOff(icon);
        Equpment.OnDropItem += m_Drop ??= OnTakeOff;
    }

    protected override void OnDisabled()
    {
        if (m_TakeOff is not null) Equpment.OnTakeOffItem -= m_TakeOff;
        if (m_Drop is not null) Equpment.OnDropItem -= m_Drop;
    }

    /// A take-off or a drop of the icon this holder wears frees it.
    void OnTakeOff(IconItem icon)
    {
        if (icon != null && icon.Item is SpecialItem && ReferenceEquals(icon, ItemTemplate)) TakeOffItem();
    }

    /// Wears the icon's special item: any previous device object goes, the item's object template is made under
    /// the player's camera at zero local pose, its screen canvas is told, then every effect on it and under it
    /// is started. A template that can't be loaded leaves the holder free.
    public void WearItem(IconItem icon)
    {
        if (icon == null || icon.Item is not SpecialItem item) return;
        ItemTemplate = icon;
        DestroyCurrent();
        onItemWeared.Invoke();
        var device = ObjectManager.Instance.GetObject(item.PrefabPath);
        if (device == null)
        {
            ItemTemplate = null;
            return;
        }
        var camera = PlayerCamera;
        var parent = camera != null ? camera!.Transform : null;
        device!.Transform.SetParent(parent, false);
        device.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        device.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        CurrentItem = device;
        var canvas = device.GetInChildren<SpecialItemCanvas>(true);
        if (canvas != null) canvas!.Init(this);
        foreach (var effect in device.GetAllInChildren<IInitializableSpecialItem>(true)) effect.Init(this);
    }

    /// Takes the worn item off: its device object is destroyed and the take-off hook runs.
    public void TakeOffItem()
    {
        if (CurrentItem != null)
        {
            DestroyCurrent();
            onItemTakeOff.Invoke();
        }
        ItemTemplate = null;
    }

    void DestroyCurrent()
    {
        if (CurrentItem != null) DestroyNow(CurrentItem!);
        CurrentItem = null;
    }

    protected override void OnDestroyed() => TakeOffItem();
}

/// Hands each special item the equipment panel wears or restores to the first free device slot among its
/// children.
public class SpecialItemHoldersManager : Behaviour
{
    [Transient] public List<SpecialItemHolder> holders = new();
    EventManager.IconWearAction? m_Wear;
    EventManager.IconAction? m_Create;

    protected override void OnEnabled()
    {
        holders.Clear();
        foreach (var holder in Object.GetAllInChildren<SpecialItemHolder>(false))
            if (holder.Object != Object) holders.Add(holder);
        Equpment.OnWearItem += m_Wear ??= (icon, _) => OnWear(icon);
        Equpment.OnCreateItem += m_Create ??= OnWear;
    }

    protected override void OnDisabled()
    {
        if (m_Wear is not null) Equpment.OnWearItem -= m_Wear;
        if (m_Create is not null) Equpment.OnCreateItem -= m_Create;
    }

    public SpecialItemHolder? GetFreeItemHolder()
    {
        foreach (var holder in holders)
            if (holder != null && holder.IsFree) return holder;
        return null;
    }

    void OnWear(IconItem icon)
    {
        if (icon == null || icon.Item is not SpecialItem) return;
        var holder = GetFreeItemHolder();
        if (holder == null)
        {
            Log.Error("No free special item slot");
            return;
        }
        holder!.WearItem(icon);
    }
}
