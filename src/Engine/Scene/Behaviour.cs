using System.Collections;
using System.Numerics;

namespace Fallow.Engine.Scene;

/// A component with an enabled flag and lifecycle callbacks. The engine calls only the callbacks a class
/// overrides, each inside a guard that logs a failure and goes on with the frame.
public abstract class Behaviour : Component
{
    bool enabled = true;

    /// Whether the behaviour gets its frame callbacks; switching it calls enable or disable.
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAttached && !IsDestroyed) Runtime.EnabledChanged(this);
        }
    }

    public override bool IsActiveAndEnabled => enabled && base.IsActiveAndEnabled;

    internal bool started;
    internal void SetEnabledQuietly(bool value) => enabled = value;
    internal int frameSlot = -1, afterFrameSlot = -1, physicsSlot = -1;
    internal int callbackMask = -1;   // the callbacks its type overrides, found on first use

    // Made for an object but not added: held as one destroyed and removed, for SceneObject.AddAgain.
    internal void MakeSpare(SceneObject o)
    {
        Attach(o);
        MarkDestroyed();
        GiveBackId();
    }

    // Back to the state of a behaviour just made, for SceneObject.AddAgain.
    internal void MakeNew()
    {
        MakeLiveAgain();
        woken = wasEnabled = started = false;
        enabled = true;
        frameSlot = afterFrameSlot = physicsSlot = -1;
    }

    /// Finds now which callbacks a behaviour type overrides, a look-up the engine otherwise makes by reflection
    /// when the first behaviour of the type is added: for kinds added in play, such as a character's reactions.
    public static void PrepareType(Type type)
    {
        if (typeof(Behaviour).IsAssignableFrom(type)) Runtime.Overrides(type, CallbackKind.Wake);
    }

    /// Once, when the object first becomes active (even while the behaviour is disabled).
    protected internal virtual void OnWake() { }
    /// Each time the behaviour becomes active and enabled.
    protected internal virtual void OnEnabled() { }
    /// Once, before the first frame or physics step in which the behaviour is active and enabled.
    protected internal virtual void OnStart() { }
    /// Every frame while active and enabled.
    protected internal virtual void OnFrame() { }
    /// Every frame after all frame callbacks and routines.
    protected internal virtual void OnAfterFrame() { }
    /// Every physics step, before the simulation.
    protected internal virtual void OnPhysicsStep() { }
    /// Each time the behaviour stops being active and enabled.
    protected internal virtual void OnDisabled() { }
    /// Once when destroyed, if it ever woke.
    protected internal virtual void OnDestroyed() { }
    /// When the application quits.
    protected internal virtual void OnQuit() { }

    /// Finds now the receivers of a message among behaviours of that type, a look-up by reflection otherwise made
    /// at the first such message to one: for kinds added in play that a message sent at a death reaches.
    public static void PrepareMessage(Type type, string operation)
    {
        if (typeof(Behaviour).IsAssignableFrom(type)) Messaging.Prepare(type, operation);
    }

    // ---- routines

    /// Starts a routine on this behaviour: it runs at once up to its first wait. Routines end when the
    /// behaviour's object is deactivated or destroyed.
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(this, routine, null);

    /// Starts a routine as StartRoutine does, in the record of `ended` when that is a routine of this behaviour's
    /// that has ended and left the run (a handle the caller stopped and kept for its next start), else in a spare
    /// or new one. For a handle that nothing else holds or waits on: its record runs again.
    public Routine StartRoutine(IEnumerator routine, Routine? ended) => Routines.Restart(this, ended, routine, null);

    /// Starts a routine that nothing will stop or wait on by its handle (it still ends with the behaviour and
    /// by StopRoutine(name), the name being its method's unless given); its record is reused once it ends, so
    /// one started at every hit or shout costs less.
    public void Launch(IEnumerator routine, string? name = null) => Routines.Launch(this, routine, name);

    /// Starts the routine returned by this behaviour's operation of that name (taking no argument or one).
    public Routine? StartRoutine(string operation, object? argument = null) => Routines.StartByName(this, operation, argument);

    /// Stops one routine of this behaviour; stopped or finished handles are ignored.
    public void StopRoutine(Routine? routine) => Routines.Stop(this, routine);

    /// Stops every routine of this behaviour started from the operation of that name.
    public void StopRoutine(string operation) => Routines.StopByName(this, operation);

    /// Stops every routine of this behaviour.
    public void StopAllRoutines() => Routines.StopAll(this);

    // ---- delayed calls

    /// Finds now the operation a behaviour of that type will call later, a look-up by reflection otherwise made
    /// at the first CallLater of it: for calls first scheduled in play, such as a chat's end.
    public static void PrepareCall(Type type, string operation)
    {
        if (typeof(Behaviour).IsAssignableFrom(type)) DelayedCalls.Prepare(type, operation);
    }

    /// Calls this behaviour's operation of that name (no argument) after game seconds.
    public void CallLater(string operation, float seconds) => DelayedCalls.Add(this, operation, seconds, -1);

    /// Calls the operation after a delay, then every interval, until cancelled.
    public void CallRepeating(string operation, float delay, float interval) => DelayedCalls.Add(this, operation, delay, interval);

    /// Cancels the pending calls of that operation, or all of this behaviour's when null.
    public void CancelCall(string? operation = null) => DelayedCalls.Cancel(this, operation);

    /// Whether a call of that operation (any, when null) is pending.
    public bool IsCallPending(string? operation = null) => DelayedCalls.IsPending(this, operation);
}
