using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Marks a ground object with the number of its surface in the scene's footstep table.
public class SurfaceIdentifier : Behaviour
{
    /// Index into `FootStepManager.surfaceTypes`.
    public int Id;
}
