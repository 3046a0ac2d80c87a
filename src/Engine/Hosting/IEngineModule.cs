namespace Fallow.Engine.Hosting;

/// One facility of the engine (input, physics, animation, audio, rendering) that takes part in the frame.
/// Each member is called at its place in the frame order; all are optional.
public interface IEngineModule
{
    /// Engine start: forget all state from an earlier run.
    void Reset() { }
    /// First thing in a frame: read devices, advance input states.
    void BeginFrame() { }
    /// One physics step of FixedStep game seconds, after the behaviours' physics-step callbacks.
    void Simulate(float step) { }
    /// After frame callbacks and routines, before after-frame callbacks (animation, agents).
    void Animate(float delta) { }
    /// After after-frame callbacks: build and hand over what to draw, play sounds.
    void Present() { }
    /// Last thing in a frame, after pending destroys.
    void EndFrame() { }
    /// The engine is shutting down.
    void Shutdown() { }
}
