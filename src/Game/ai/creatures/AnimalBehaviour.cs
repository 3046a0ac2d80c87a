using Fallow.Engine.Animation;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;
using Fallow.Engine;

namespace Fallow.Game;

/// Base of every creature behaviour. The component is enabled exactly while it runs as main behaviour or
/// override; only the host starts and ends it.
public abstract class AnimalBehaviour : Behaviour, IAnimalBehaviour
{
    /// The host that last initialised it.
    [Transient] public Animal? animal;
    /// Real-time seconds before which the frame loop does not step it; 0 steps it next frame.
    [Transient] public float nextUpdateTime;

    // Behaviours never run until the host starts them.
    protected override void OnWake() => Enabled = false;

    public virtual void Init(Animal animal, IAnimalBehaviour? previousBehaviour)
    {
        this.animal = animal;
        if (this is IInitializableAnimalBehaviour init) init.InitializeBehaviour(previousBehaviour);
    }

    public virtual void DoSuspendBehaviour(IAnimalBehaviour? suspendedBy)
    {
        if (this is ISuspendAnimalBehaviourHandler suspend) suspend.SuspendBehaviour(suspendedBy);
        Enabled = false;
    }

    public virtual void ContinueBehaviour(Animal animal, IAnimalBehaviour? previousBehaviour)
    {
        nextUpdateTime = 0;
        if (this is IContinueAnimalBehaviourHandler go) go.ContinueBehaviour(previousBehaviour);
        Enabled = true;
    }

    public virtual void LunchBehaviour()
    {
        nextUpdateTime = 0;
        Enabled = true;
        if (this is IStartAnimalBehaviourHandler start) start.StartBehaviour();
    }

    public virtual void Finish()
    {
        if (this is IFinishableAnimalBehaviour finish) finish.FinishBehaviour();
        Enabled = false;
    }

    public virtual void Stop() => Enabled = false;

    protected override void OnFrame()
    {
        float now = (float)GameTime.UnscaledNow;
        if (now < nextUpdateTime) return;
        if (this is IUpdatableAnimalBehaviour step) nextUpdateTime = now + step.UpdateBehaviour();
    }

    NavAgent? agent;
    Animator? animator;

    /// The navigation agent on the creature's object, looked up on first use.
    protected NavAgent? Agent
    {
        get
        {
            if (agent == null) agent = Get<NavAgent>();
            return agent == null ? null : agent;
        }
    }

    /// The first animator in the object or its children, looked up on first use.
    protected Animator? Animator
    {
        get
        {
            if (animator == null) animator = GetInChildren<Animator>(includeInactive: true);
            return animator == null ? null : animator;
        }
    }
}
