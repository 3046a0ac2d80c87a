using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Something the player interacts with that tells listeners beside it about its interactions.
public interface IInteractionInfoProvider { }

/// A provider whose hook runs when an interaction with it starts.
public interface IInteractionStartInfoProvider : IInteractionInfoProvider
{
    Hook OnStartInteraction { get; }
}

/// A provider whose hook runs when an interaction with it stops.
public interface IInteractionStopInfoProvider : IInteractionInfoProvider
{
    Hook OnStopInteraction { get; }
}
