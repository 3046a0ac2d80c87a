namespace Fallow.Game.WorldMachine;

/// Passing a handler on: a live element that implements it is called, any other is skipped.
internal static class Pass
{
    public static void Enter(StateMachineObject? e, Transition? t) { if (e is IOnEnterHandler h && e) h.OnEnter(t); }
    public static void Update(StateMachineObject? e) { if (e is IOnUpdateHandler h && e) h.OnUpdate(); }
    public static void Exit(StateMachineObject? e, Transition? t) { if (e is IOnExitHandler h && e) h.OnExit(t); }
}
