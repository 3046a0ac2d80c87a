using System.Numerics;

namespace Fallow.Game.Drelmak;

/// The crossing of a parkour link. Until the full behaviour is built it plays the nearest registered link's move
/// through the animation, gliding to the link's end, and then completes the link.
public class Parkour : CustomAIBehaviour
{
    bool started;

    public override void Initiate()
    {
        base.Initiate();
        started = false;
    }

    public override void EachFrame()
    {
        var brain = Brain;
        var anim = brain == null ? null : brain!.animationScript;
        if (brain == null || anim == null) { KillBehaviour(); return; }
        if (!started)
        {
            started = true;
            var controller = ControllerScript.CurrentController;
            if (controller == null || !controller!.GetClosestParkourLink(brain.GetTranform().Position, out var link) || link == null)
            {
                KillBehaviour();
                return;
            }
            var end = link!.EndPosition;
            var dir = end - link.position;
            anim!.Parkour(dir, link.animString, end);
            return;
        }
        if (anim!.IsOnLink) return;
        var navigation = brain.GetAgent();
        if (navigation != null && navigation!.OnNavmeshLink()) navigation.CompleteOffMeshLink();
        KillBehaviour();
    }

    public override void OnEndBehaviour()
    {
        var brain = Brain;
        if (brain != null) brain!.inParkour = false;
    }
}
