using Fallow.Engine.Hosting;

namespace Fallow.Engine.UI;

/// The interface's place in the frame: layout and pointer events first thing, cross-fades and widget
/// colours with the animation step, the draw list in the drawing step.
public sealed class UiModule : IEngineModule
{
    public void Reset() => UiSystem.Reset();
    public void BeginFrame() => UiSystem.BeginFrame();
    public void Animate(float delta) => UiSystem.Animate();
    public void Present() => UiSystem.Present();
}
