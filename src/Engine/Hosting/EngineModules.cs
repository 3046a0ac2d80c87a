namespace Fallow.Engine.Hosting;

/// The engine's own modules, added once before the engine first starts. One line per facility.
public static class EngineModules
{
    static bool added;

    public static void AddDefaults()
    {
        if (added) return;
        added = true;
        // Each facility adds itself here, in frame order.
        EngineLoop.AddModule(new Input.InputModule());
        EngineLoop.AddModule(new Audio.AudioModule());
        EngineLoop.AddModule(new Rendering.RenderModule());
        EngineLoop.AddModule(new UI.UiModule());
        EngineLoop.AddModule(Physics.PhysicsWorld.Current);
        EngineLoop.AddModule(new Navigation.NavigationModule());
        EngineLoop.AddModule(new Animation.AnimationModule());
    }
}
