namespace Fallow.Game.WorldMachine;

/// A step that holds its node until it reports ready.
public interface IContinuousAction
{
    bool IsReady { get; }
}
