using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Told when an interaction with the listener's object starts.
public interface IInteractionStartListener
{
    void OnInteractionStart();
}

/// Told when an interaction with the listener's object finishes.
public interface IInteractionFinishListener
{
    void OnInteractionFinish();
}

/// Base of the components that react to the interactions of the provider on their own object: while enabled,
/// a start listener hangs on the provider's start hook and a finish listener on its stop hook.
public abstract class InteractionListener : Behaviour
{
    /// The provider on the same object, taken when the listener is enabled; absent without one.
    [Transient] public IInteractionInfoProvider? interactionInfoProvider;
    System.Action? m_Start, m_Finish;

    protected override void OnEnabled()
    {
        interactionInfoProvider = Get<IInteractionInfoProvider>();
        if (interactionInfoProvider == null) return;
        if (this is IInteractionStartListener start && interactionInfoProvider is IInteractionStartInfoProvider starts)
            starts.OnStartInteraction.AddListener(m_Start ??= start.OnInteractionStart);
        if (this is IInteractionFinishListener finish && interactionInfoProvider is IInteractionStopInfoProvider stops)
            stops.OnStopInteraction.AddListener(m_Finish ??= finish.OnInteractionFinish);
    }

    protected override void OnDisabled()
    {
        if (interactionInfoProvider is IInteractionStartInfoProvider starts && m_Start is not null) starts.OnStartInteraction.RemoveListener(m_Start);
        if (interactionInfoProvider is IInteractionStopInfoProvider stops && m_Finish is not null) stops.OnStopInteraction.RemoveListener(m_Finish);
    }
}
