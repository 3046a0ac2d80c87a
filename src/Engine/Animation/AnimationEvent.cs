namespace Fallow.Engine.Animation;

/// What a receiver of an animation event gets when its operation takes an AnimationEvent.
public sealed class AnimationEvent
{
    internal AnimationEvent(ClipEvent e, AnimationClip clip, Animator animator, AnimatorStateInfo state, int layer)
    {
        Operation = e.Operation; FloatArgument = e.FloatArgument; IntArgument = e.IntArgument;
        TextArgument = e.TextArgument; ObjectArgument = e.ObjectArgument; Time = e.Time;
        Clip = clip; Animator = animator; State = state; Layer = layer;
    }

    public string Operation { get; }
    public float FloatArgument { get; }
    public int IntArgument { get; }
    public string? TextArgument { get; }
    public object? ObjectArgument { get; }
    /// Normalised time of the event within its loop.
    public float Time { get; }
    public AnimationClip Clip { get; }
    public Animator Animator { get; }
    public AnimatorStateInfo State { get; }
    public int Layer { get; }
}
