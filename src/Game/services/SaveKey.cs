using System.Globalization;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Gives its object a save key that stays the same from run to run: "Scene {0} item {1}", the active scene's
/// path and the number the scene's KeyHolder gives the object. Per-object savers append their own suffix.
/// Numbers are stored with the scene's objects; tools/SaveKeys hands out numbers to objects that have none.
public class SaveKey : Behaviour
{
    static KeyHolder? keyHolder;
    static Scene? reportedScene;

    /// The registry of the loaded scenes, cached; searched again when none is cached or it was destroyed.
    static KeyHolder? Holder
    {
        get
        {
            if (keyHolder == null) keyHolder = FindFirst<KeyHolder>();
            return keyHolder;
        }
    }

    /// "Scene {path of the active scene} item {number}"; the number is -1 while the object has none.
    public string Key
    {
        get
        {
            var holder = Holder;
            int number = holder == null ? -1 : holder.GetKey(this);
            return string.Format(CultureInfo.InvariantCulture, "Scene {0} item {1}", Scenes.ActivePath, number);
        }
    }

    protected override void OnStart()
    {
        var holder = Holder;
        if (holder != null) { holder.Register(this); return; }
        // Without a registry the key carries -1; say so once per scene.
        if (!ReferenceEquals(reportedScene, Object.Scene))
        {
            reportedScene = Object.Scene;
            Log.Error($"No KeyHolder in scene {Object.Scene.Name}: save keys there have no number");
        }
    }

    protected override void OnDestroyed()
    {
        if (keyHolder != null) keyHolder.Unregister(this);
    }
}
