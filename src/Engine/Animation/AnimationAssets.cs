using Fallow.Engine.Content;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;

namespace Fallow.Engine.Animation;

/// Controllers ("<path>.controller") and clips ("<path>.clip") as resources: JSON files below assets/Resources,
/// loaded by path without extension through the resource loader (which keeps each once read and confines the
/// path to the resource folder).
public static class AnimationAssets
{
    public const string ControllerExtension = ".controller";
    public const string ClipExtension = ".clip";

    /// Registers the two kinds with the resource loader (the animation module does it when it is made).
    public static void RegisterKinds()
    {
        Assets.RegisterKind(new[] { ControllerExtension }, s =>
            AnimationJson.ReadController(s.ReadText(), s.ResourcePath, s.DisplayPath, LoadClip));
        Assets.RegisterKind(new[] { ClipExtension }, s => AnimationJson.ReadClipText(s.ReadText(), s.ResourcePath, s.DisplayPath));
    }

    /// Turns an asset path named in animation data (event object arguments) into the asset; null when there is
    /// none. The resource loader by default.
    public static Func<string, Type, object?> ObjectResolver { get; set; } = Assets.Load;

    /// The controller at that resource path, or null (with an error line) when there is none.
    public static AnimatorController? LoadController(string path)
    {
        var c = Assets.Load<AnimatorController>(path);
        if (c is null) Log.Error($"Animator controller {path} was not found");
        return c;
    }

    /// The clip at that resource path, or null (with an error line).
    public static AnimationClip? LoadClip(string path)
    {
        var c = Assets.Load<AnimationClip>(path);
        if (c is null) Log.Error($"Animation clip {path} was not found");
        return c;
    }

    internal static object? ResolveObject(string path, Type type)
    {
        try { return ObjectResolver(path, type); }
        catch (Exception e) { Log.Error($"Asset {path} for animation data could not be loaded: {e.Message}"); return null; }
    }
}
