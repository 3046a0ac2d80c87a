namespace Fallow.Engine.Physics;

/// Whether a query hits trigger colliders.
public enum TriggerRule
{
    /// As Physics.QueriesHitTriggers says.
    UseGlobal,
    /// Triggers are hit.
    Include,
    /// Triggers are passed through.
    Ignore,
}
