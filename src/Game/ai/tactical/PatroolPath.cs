using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A patrol route: the object's children, in order, handed once to the listed characters (one array shared by
/// them all).
public class PatroolPath : Behaviour
{
    public List<BaseScript?> aiToPatrol = new();
    [Transient] public Transform?[] points = Array.Empty<Transform?>();

    protected override void OnWake()
    {
        points = new Transform?[Transform.ChildCount];
        for (int i = 0; i < points.Length; i++) points[i] = Transform.GetChild(i);
        foreach (var ai in aiToPatrol)
            if (ai != null) ai!.patrolNodes = points;
    }
}
