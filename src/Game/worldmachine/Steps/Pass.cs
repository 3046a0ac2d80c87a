using System.Runtime.CompilerServices;

namespace Fallow.Game.WorldMachine;

/// Passing a handler on: a live element that implements it is called, any other is skipped. Whether it
/// implements it is asked of the element's cached handler set rather than of the type system on every tick.
internal static class Pass
{
    public static void Enter(StateMachineObject? e, Transition? t)
    {
        if (e is not null && (e.Handlers & StateMachineObject.EnterHandler) != 0 && e) Unsafe.As<IOnEnterHandler>(e).OnEnter(t);
    }

    public static void Update(StateMachineObject? e)
    {
        if (e is not null && (e.Handlers & StateMachineObject.UpdateHandler) != 0 && e) Unsafe.As<IOnUpdateHandler>(e).OnUpdate();
    }

    public static void Exit(StateMachineObject? e, Transition? t)
    {
        if (e is not null && (e.Handlers & StateMachineObject.ExitHandler) != 0 && e) Unsafe.As<IOnExitHandler>(e).OnExit(t);
    }
}
