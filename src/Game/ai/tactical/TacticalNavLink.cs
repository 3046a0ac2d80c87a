using System.Numerics;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// Marks an off-mesh link of the navigation mesh as a parkour move and registers it with the scene's controller.
public class TacticalNavLink : Behaviour
{
    public enum AnimType { Leap = 1, Vault = 2 }

    public AnimType animtype = AnimType.Vault;
    [Transient] public Vector3 position;
    /// The far end of the link on the same object.
    [Transient] public Transform? destTransform;
    [Transient] public string animString = "Vault";
    public bool visualize = true;
    public float visualizationRadius = 0.5f;

    protected override void OnStart()
    {
        position = Transform.Position;
        var link = Get<NavLink>();
        if (link != null && link!.end != null) destTransform = link.end;
        var controller = ControllerScript.CurrentController;
        if (controller != null) controller!.AddParkourLink(this);
        animString = animtype == AnimType.Vault ? "Vault" : "Leap";
    }

    public AnimType GetAnimationType() => animtype;

    /// Where the link ends: its end transform, or its end offset.
    public Vector3 EndPosition
    {
        get
        {
            if (destTransform != null) return destTransform!.Position;
            var link = Get<NavLink>();
            return link == null ? position : link!.EndPoint;
        }
    }
}
