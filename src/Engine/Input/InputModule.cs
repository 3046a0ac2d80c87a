using Fallow.Engine.Hosting;

namespace Fallow.Engine.Input;

/// The input layer's place in the frame: first of all, it plays due input-script lines, then latches what
/// the devices reported into <see cref="InputState"/> and updates the named axes.
public sealed class InputModule : IEngineModule
{
    public void Reset()
    {
        InputScript.StopAll();
        InputFeed.Reset();
        InputState.Reset();
        InputBindings.Reset();
    }

    public void BeginFrame()
    {
        InputScript.PlayDue();
        // Input smooths and reads in real time: it keeps working while the game is paused.
        InputState.Latch(GameTime.UnscaledDelta);
    }
}
