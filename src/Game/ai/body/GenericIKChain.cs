using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// One link of an IK chain: its bone and the point where the link ends.
public class GenerikIKNode
{
    public Transform? bone;
    /// The link's end when it is not the bone's first child.
    public Transform? customIKPosition;
    /// The rest length; negative until measured.
    public float mainVectorLength = -1;

    public Transform? Bone => bone == null ? null : bone;
    public Transform? CustomIKPosition => customIKPosition == null ? null : customIKPosition;

    public Transform IKPosition => customIKPosition != null ? customIKPosition!
        : bone!.ChildCount > 0 ? bone.GetChild(0) : bone;

    public Vector3 MainVector => IKPosition.Position - bone!.Position;

    public float MainVectorLength
    {
        get
        {
            if (mainVectorLength < 0) mainVectorLength = MainVector.Length();
            return mainVectorLength;
        }
    }

    public Vector3 NormalizedMainVector => MainVector / MainVectorLength;
}

/// Bends a chain of bones so its tip reaches the target, on top of the animated pose: a few relaxation passes
/// over dummy points that follow the bones, then each bone aimed at the next point.
public class GenericIKChain : Behaviour
{
    public Transform? target;
    public List<GenerikIKNode> nodes = new();
    [Transient] public List<Transform> dummies = new();

    protected override void OnStart()
    {
        dummies.Clear();
        if (nodes.Count == 0 || nodes.Any(n => n.Bone == null)) { Enabled = false; return; }
        foreach (var node in nodes) dummies.Add(Dummy(node.bone!.Position, node.bone));
        var end = nodes[^1].IKPosition;
        dummies.Add(Dummy(end.Position, end));
    }

    static Transform Dummy(Vector3 at, Transform parent)
    {
        var t = new SceneObject("Dummy").Transform;
        t.Position = at;
        t.SetParent(parent, true);
        return t;
    }

    public void DoIteration(float scale)
    {
        if (target == null || dummies.Count < 2) return;
        dummies[^1].Position = target!.Position;
        for (int i = dummies.Count - 2; i >= 0; i--)
        {
            float rest = nodes[i].MainVectorLength;
            var a = dummies[i + 1];
            var b = dummies[i];
            var delta = a.Position - b.Position;
            float length = delta.Length();
            // A link with no length, or ends on one point, has no direction to keep.
            if (rest <= 0 || length < 1e-9f) continue;
            var error = delta - delta / length * rest;
            b.Position += error * 0.5f * scale;
            a.Position -= error * 0.5f * scale;
        }
        dummies[^1].Position = target.Position;
        dummies[0].LocalPosition = Vector3.Zero;
    }

    protected override void OnAfterFrame()
    {
        if (target == null || dummies.Count < 2) return;
        for (int k = 0; k < 5; k++) DoIteration(0.3f);
        for (int i = 0; i < dummies.Count - 1; i++)
        {
            var d = dummies[i + 1].Position - dummies[i].Position;
            if (d.LengthSquared() < 1e-12f) continue;
            nodes[i].bone!.Rotation = Rotations.FromTo(Vector3.UnitZ, Vector3.Normalize(d));
        }
    }
}
