using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// Base of the tactical behaviours, which only choose a target point. Until the brain is built it has no hooks.
public class CustomAIBehaviour : Behaviour
{
}

/// The behaviour of a character that was alerted: it goes to look at `alertTarget`. Until the behaviours are
/// built it only holds the point.
public class AlertAndCheck : CustomAIBehaviour
{
    /// What to check on; none for a bare alert.
    public Transform? alertTarget;
}
