using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A place where the player may arrive in an encounter; one is drawn at random.
public class EncounterStartPosition : Behaviour { }
