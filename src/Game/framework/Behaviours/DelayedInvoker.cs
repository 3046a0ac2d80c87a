using Fallow.Engine.Scene;

namespace Fallow.Game.Utility;

/// Invokes its designer hook `delay` seconds of game time after each `Invoke`.
public class DelayedInvoker : Behaviour
{
    public float delay;
    public bool autoStart;
    public Hook events = new();

    protected override void OnStart()
    {
        if (autoStart) Invoke();
    }

    /// One more pending call; none is cancelled.
    public void Invoke() => CallLater(nameof(DoInvoke), delay);

    public void SetDelay(float inDelay) => delay = inDelay;

    public void DoInvoke() => events.Invoke();
}
