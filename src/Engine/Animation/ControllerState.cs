using Newtonsoft.Json.Linq;

namespace Fallow.Engine.Animation;

/// A state of a controller layer: the clip it plays, how fast, whether it loops, its tag, its state behaviours
/// and the transitions that leave it.
public sealed class ControllerState
{
    internal ControllerState() { }

    public string Name { get; internal set; } = "";
    /// AnimationHash.Of(Name).
    public int NameHash { get; internal set; }
    /// AnimationHash.Of(layer name + "." + Name).
    public int FullPathHash { get; internal set; }
    public string Tag { get; internal set; } = "";
    public int TagHash { get; internal set; }
    /// The clip the state plays; a state without a clip holds the pose and lasts Length seconds.
    public AnimationClip? Clip { get; internal set; }
    public float Speed { get; internal set; } = 1;
    /// Id of the float parameter that multiplies Speed, or 0.
    public int SpeedParameterHash { get; internal set; }
    public string SpeedParameter { get; internal set; } = "";
    internal int SpeedParameterIndex { get; set; } = -1;
    public bool Loop { get; internal set; }
    /// Seconds of one loop at speed 1.
    public float Length => Clip is not null ? Clip.Length : 1f;
    public IReadOnlyList<StateTransition> Transitions { get; internal set; } = Array.Empty<StateTransition>();
    internal List<StateBehaviourSpec> Behaviours { get; } = new();
    /// Index among all states of the controller (for per-animator state behaviour instances).
    internal int GlobalIndex { get; set; }

    public override string ToString() => Name;
}

/// A state behaviour as the controller names it: its type and its designer values. Each animator makes its own
/// instance, so working fields belong to one state of one animator.
internal sealed class StateBehaviourSpec
{
    public required Type Type;
    /// Designer values already checked against the type when the controller was read.
    public JObject? Values;
}
