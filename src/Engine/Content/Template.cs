using System.Numerics;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Content;

/// A template (a ".object" file): an object tree kept dormant (never woken, in no loaded scene) that
/// Instantiate copies. Its components can be read without instantiating (an icon's sprite, a weapon's figures).
public sealed class Template : Asset
{
    internal Template(SceneObject root) { Root = root; Name = root.Name; }

    /// The dormant root object. Read it; never change or destroy it.
    public SceneObject Root { get; }

    /// The first component of type T on the root, or null.
    public T? Get<T>() where T : class => Root.Get<T>();

    /// A live copy at the template's own pose, at the root of the active scene (or under a parent, keeping
    /// the template's local pose). The copy wakes at once when its root is active.
    public SceneObject Instantiate(Transform? parent = null) => EngineObject.Spawn(Root, parent, false);

    /// A live copy at a world pose, optionally under a parent.
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) => EngineObject.Spawn(Root, position, rotation, parent);

    /// Instantiates and returns the copy's first component of type T (null when the root has none).
    public T? Instantiate<T>(Vector3 position, Quaternion rotation, Transform? parent = null) where T : class
        => Instantiate(position, rotation, parent).Get<T>();

    internal static Template? LoadFrom(AssetSource source) => ContentLoader.LoadTemplate(source);
}
