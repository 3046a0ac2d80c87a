using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Drelmak;

/// Walks the character to a point; every switch to it starts the walk afresh.
public class MoveToPoint : PeacefulSubBehaviour
{
    public SceneObjectReference? point;
    public bool shouldRun;
    public bool keepRotation;

    public SceneObjectReference? Point { get => point; set => point = value; }
    public bool ShouldRun { get => shouldRun; set => shouldRun = value; }
    public bool KeepRotation { get => keepRotation; set => keepRotation = value; }

    /// Where the present walk goes; none while no walk runs.
    public Vector3? Destination { get; private set; }

    public override void OnSwitchedTo()
    {
        var target = point != null ? point!.Object : null;
        Destination = target != null ? target!.Transform.Position : null;
        var agent = Owner != null ? Owner!.Object.GetInChildren<Fallow.Engine.Navigation.NavAgent>(true) : null;
        if (agent != null && Destination is Vector3 at) agent!.SetDestination(at);
    }

    public override void Finish() => Destination = null;
}
