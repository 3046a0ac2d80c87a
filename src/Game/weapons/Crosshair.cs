using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The HUD crosshair, one per scene.
public class Crosshair : Behaviour
{
    static Crosshair? s_Current;

    /// The scene's crosshair, found on first use and kept.
    public static Crosshair? CurrentCrosshair
    {
        get
        {
            if (s_Current == null) s_Current = EngineObject.FindFirst<Crosshair>();
            return s_Current == null ? null : s_Current;
        }
    }

    /// True while the crosshair rests on an enemy within the held weapon's reach; the weapons set it.
    public bool AimingEnemy { get; protected set; }
}
