using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// The crossing of a parkour link: the nearest registered link's move plays while the gun aiming rests, and
/// the character's navigation object is put where the move left the body.
public class Parkour : CustomAIBehaviour
{
    [Transient] public TacticalNavLink? linkObj;
    [Transient] public bool origRotateToAimGun;
    [Transient] public bool started;

    protected override bool InitiateOnStart => false;

    public override void Initiate()
    {
        base.Initiate();
        var brain = Brain;
        var aim = rotateToAimGunScript == null ? null : rotateToAimGunScript;
        origRotateToAimGun = aim != null && aim!.isEnabled;
        if (aim != null) aim!.isEnabled = false;
        var controller = ControllerScript.CurrentController;
        var anim = brain == null ? null : brain!.animationScript;
        if (brain == null || controller == null || !controller!.GetClosestParkourLink(brain!.GetTranform().Position, out var link) || link == null)
            return;
        linkObj = link;
        started = true;
        if (anim == null) return;
        // The move glides to the link's end: the bodies' clips carry no motion of their own.
        var end = link!.EndPosition;
        anim!.Parkour(end - link.position, link.animString, end);
    }

    public override void EachFrame()
    {
        var brain = Brain;
        var anim = brain == null ? null : brain!.animationScript;
        if (anim != null && anim!.IsOnLink) return;
        KillBehaviour();
    }

    public override void OnEndBehaviour()
    {
        var brain = Brain;
        if (brain == null) return;
        var anim = brain!.animationScript;
        if (started)
        {
            var navigation = brain.GetAgent();
            if (navigation != null) navigation!.CompleteOffMeshLink();
            var body = anim == null ? null : anim!.myAIBodyTransform;
            var root = brain.GetTranform();
            if (body != null && !ReferenceEquals(body, root))
            {
                root.Position = body!.Position - anim!.bodyOffset;
                root.Rotation = body.Rotation;
            }
        }
        brain.inParkour = false;
        if (origRotateToAimGun && rotateToAimGunScript != null) rotateToAimGunScript!.isEnabled = true;
    }
}
