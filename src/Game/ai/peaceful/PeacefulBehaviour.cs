using System.Collections;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;

namespace Fallow.Game.Drelmak;

/// The idle behaviour of the settlements' characters: it runs one of five modes (wandering, using an object,
/// starting a chat, staying at a place, walking to a point). World-machine steps switch the mode; wandering
/// switches to using objects and chatting by chance. The mode and the modes' own states are saved.
public class PeacefulBehaviour : CustomAIBehaviour, INPCStateProvider
{
    public enum BehaviourType { Wander = 0, UseDynamicObject = 1, Talk = 2, StayStill = 3, MoveToPoint = 4 }

    /// While set, the modes get no calls.
    public bool turnedOff;
    [Transient] public bool isInitialized;
    public BehaviourType behaviourType = BehaviourType.Wander;
    public WanderBehaviour wanderBehaviour = new();
    public UseDynamicObjectSubBehaviour useObject = new();
    public TalkToSomeoneSubBehaviour talkToSomeone = new();
    public StayStill stayStill = new();
    public MoveToPoint moveToPoint = new();

    /// The current mode, linked to this behaviour.
    public SubBehaviour? Behaviour
    {
        get
        {
            var b = GetBehaviour(behaviourType);
            if (b is not null) b.behaviour = this;
            return b;
        }
    }

    /// The mode of that kind; none for other values.
    public SubBehaviour? GetBehaviour(BehaviourType type) => type switch
    {
        BehaviourType.Wander => wanderBehaviour,
        BehaviourType.UseDynamicObject => useObject,
        BehaviourType.Talk => talkToSomeone,
        BehaviourType.StayStill => stayStill,
        BehaviourType.MoveToPoint => moveToPoint,
        _ => null,
    };

    public IEnumerable<SubBehaviour> AllBehaviours
    {
        get
        {
            yield return wanderBehaviour;
            yield return useObject;
            yield return talkToSomeone;
            yield return stayStill;
            yield return moveToPoint;
        }
    }

    /// Setting a new kind finishes the current mode and starts the new one; setting the current kind does
    /// nothing.
    public BehaviourType TypeOfBehaviour
    {
        get => behaviourType;
        set
        {
            if (value == behaviourType) return;
            if (GetBehaviour(behaviourType) is IFinishableSubBehaviour finishing) finishing.Finish();
            behaviourType = value;
            var next = GetBehaviour(value);
            if (next is IInitializableSubBehaviour init)
            {
                next.behaviour = this;
                init.Init();
            }
            if (next is IOnChangedToSubBehaviourHandler set) set.OnSet();
        }
    }

    /// The kind by its name, ignoring case; an unknown name changes nothing, with an error line.
    public void SetBehaviour(string type)
    {
        if (Enum.TryParse(type, true, out BehaviourType t) && Enum.IsDefined(t)) TypeOfBehaviour = t;
        else Log.Error($"No peaceful behaviour kind {type}");
    }

    /// Whether the current mode lets a dialogue wait or a chat take over.
    public bool CanBeInterupted() => Behaviour is not IInteruptAlower allower || allower.CanBeInterupted();

    protected override void OnStart()
    {
        base.OnStart();
        if (wanderBehaviour is not null)
        {
            wanderBehaviour.behaviour = this;
            wanderBehaviour.Awake(Transform);
        }
    }

    public override void Initiate()
    {
        isInitialized = true;
        base.Initiate();
        if (!turnedOff && Behaviour is IInitializableSubBehaviour init) init.Init();
    }

    public override void AICycle()
    {
        if (isInitialized && !SceneLoadManager.LevelLoading && !turnedOff && Behaviour is IAICycleSubBehaviourHandler cycle) cycle.AICycle();
    }

    public override void EachFrame()
    {
        if (!SceneLoadManager.LevelLoading && !turnedOff && Behaviour is IUpdatableSubBehaviour frame) frame.Update();
    }

    public override void OnEndBehaviour()
    {
        if (SceneLoadManager.LevelLoading || turnedOff) return;
        base.OnEndBehaviour();
        if (Behaviour is IFinishableSubBehaviour finishing) finishing.Finish();
    }

    // ---- saving

    IEnumerable<ISavableSubBehaviour> Savable()
    {
        foreach (var b in AllBehaviours) if (b is ISavableSubBehaviour s) yield return s;
    }

    public object? GetState()
    {
        var data = new Data { behaviourType = behaviourType };
        foreach (var s in Savable()) data.states.Add(s.State);
        return data;
    }

    public IEnumerator RestoreState(NPCStateSaver.State state)
    {
        yield return null;
        if (!state.GetState(out Data? data) || data is null) yield break;
        int i = 0;
        foreach (var s in Savable())
        {
            if (data.states is null || i >= data.states.Count) break;
            var text = data.states[i++];
            if (text is not null) s.Load(text);
        }
        TypeOfBehaviour = data.behaviourType;
    }

    /// The roster record: the kind and the savable modes' texts in the order wander, stay still, move to point.
    [StoreRecord]
    public class Data
    {
        public BehaviourType behaviourType;
        public List<string?> states = new();
    }

    /// A mode's saved text read back; one error line and nothing when it can't be read.
    internal static T? ReadState<T>(string text) where T : class
    {
        if (FieldJson.TryRead(text, out T? value, out var error) && value is not null) return value;
        Log.Error($"Can't read a saved {typeof(T).DeclaringType?.Name ?? typeof(T).Name} state: {error}");
        return null;
    }
}
