namespace Fallow.Game
{
    /// Marks the elements that take part in the handler chain: nodes, behaviours, exits, transitions, actions.
    public interface IAction { }
}

namespace Fallow.Game.WorldMachine
{
    /// Told when the step's node is entered, with the transition that led in (absent for a layer's default node).
    public interface IOnEnterHandler
    {
        void OnEnter(Transition? transition);
    }

    /// Told on each tick while the step's node is current, and once per node on an event-layer run.
    public interface IOnUpdateHandler
    {
        void OnUpdate();
    }

    /// Told when the node is left, with the transition taken (absent when an event run stops at a visited node).
    public interface IOnExitHandler
    {
        void OnExit(Transition? transition);
    }

    /// A step that holds its node until it reports ready.
    public interface IContinuousAction
    {
        bool IsReady { get; }
    }
}

namespace Fallow.Game.WorldMachine
{
    /// Passing a handler on: a live element that implements it is called, any other is skipped.
    internal static class Pass
    {
        public static void Enter(StateMachineObject? e, Transition? t) { if (e is IOnEnterHandler h && e) h.OnEnter(t); }
        public static void Update(StateMachineObject? e) { if (e is IOnUpdateHandler h && e) h.OnUpdate(); }
        public static void Exit(StateMachineObject? e, Transition? t) { if (e is IOnExitHandler h && e) h.OnExit(t); }
    }
}
