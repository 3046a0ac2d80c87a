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

    /// Wears the icon's item: any previous device object goes, the item's object template is made under the
    /// player's camera at zero local pose, its screen canvas is told, then every effect on it and under it is started.
    public void WearItem(IconItem icon)
    {
        DestroyCurrent();
        ItemTemplate = icon;
        if (icon == null || icon.Item is not SpecialItem item || string.IsNullOrEmpty(item.PrefabPath)) return;
        var template = ObjectManager.Instance.GetPrefab(item.PrefabPath);
        if (template == null)
        {
            Log.Error($"No device template \"{item.PrefabPath}\" for the worn item");
            return;
        }
        var player = Player.Instance;
        var camera = player == null ? null : player!.FPCamera;
        var parent = camera != null ? camera!.Transform : player != null ? player!.Transform : Transform;
        var device = EngineObject.Spawn(template!, parent);
        device.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        device.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        CurrentItem = device;
        foreach (var canvas in device.GetAllInChildren<SpecialItemCanvas>(true)) canvas.Init(this);
        foreach (var effect in device.GetAllInChildren<IInitializableSpecialItem>(true)) effect.Init(this);
    }

    /// Takes the worn item off: its device object is destroyed.
    public void TakeOffItem()
    {
        DestroyCurrent();
        ItemTemplate = null;
    }

    void DestroyCurrent()
    {
        if (CurrentItem != null) DestroyNow(CurrentItem!);
        CurrentItem = null;
    }

    protected override void OnDestroyed() => DestroyCurrent();
}
