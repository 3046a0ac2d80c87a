using System.Reflection;
using Fallow.Engine.Platform;

namespace Fallow.Engine.Hosting;

/// A static operation without parameters that the engine calls at engine start, before the first scene.
[AttributeUsage(AttributeTargets.Method)]
public sealed class RunAtEngineStartAttribute : Attribute { }

/// A static operation without parameters that the engine calls once the first scene has loaded.
[AttributeUsage(AttributeTargets.Method)]
public sealed class RunAfterFirstSceneAttribute : Attribute { }

/// Finds and runs the start hooks of the assemblies the host names.
public static class StartHooks
{
    static readonly List<Assembly> assemblies = new();
    static bool afterFirstSceneDone;

    /// Adds an assembly whose start hooks run (the game's); content may name its components and records too.
    public static void Include(Assembly a)
    {
        if (!assemblies.Contains(a)) assemblies.Add(a);
        Content.ContentTypes.Include(a);
    }

    internal static void RunEngineStart()
    {
        afterFirstSceneDone = false;
        Run<RunAtEngineStartAttribute>();
    }

    /// Called by the scene manager when a scene has finished loading; the first time runs the after-first-scene hooks.
    public static void SceneLoaded()
    {
        if (afterFirstSceneDone) return;
        afterFirstSceneDone = true;
        Run<RunAfterFirstSceneAttribute>();
    }

    static void Run<TAttr>() where TAttr : Attribute
    {
        foreach (var a in assemblies)
            foreach (var t in SafeTypes(a))
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.IsDefined(typeof(TAttr), false) && m.GetParameters().Length == 0)
                    {
                        try { m.Invoke(null, null); }
                        catch (TargetInvocationException e) { Log.Error($"Start hook {t.Name}.{m.Name} failed: {e.InnerException}"); }
                    }
    }

    static Type[] SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null).ToArray()!; }
    }
}
