namespace Fallow.Engine.Scene;

/// Hidden service objects: made at engine start (from a start hook or a module's reset), kept across scene
/// loads, left out of scene listings. Each engine start begins without them.
public static class ServiceObjects
{
    /// A new hidden object kept across loads.
    public static SceneObject Make(string name)
    {
        var o = new SceneObject(name, Runtime.KeptScene) { Hidden = true };
        return o;
    }

    /// A new hidden kept object carrying a component of type T; returns the component.
    public static T Make<T>(string name) where T : Component, new() => Make(name).Add<T>();

    /// The component of type T on a hidden kept object, making the object the first time it is asked for.
    public static T Get<T>(string name) where T : Component, new()
    {
        foreach (var root in Runtime.KeptScene.Roots)
            if (root.Hidden && root.Name == name && root.Get<T>() is { } found && found) return found;
        return Make<T>(name);
    }
}
