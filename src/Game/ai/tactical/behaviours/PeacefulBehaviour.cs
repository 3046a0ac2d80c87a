namespace Fallow.Game.Drelmak;

/// The idle behaviour of settlement characters with its sub-behaviours. Until it is built it stands, and its
/// current sub-behaviour may always be interrupted.
public partial class PeacefulBehaviour : CustomAIBehaviour
{
    public virtual bool CanBeInterupted() => true;
}
