using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Navigation;

/// A way between two places of the mesh that are not joined by walkable ground (a gap to leap, a wall to vault):
/// from this object's position to the end. Agents plan through it and stop on it (or cross it by themselves when
/// they traverse links automatically) until it is completed.
public sealed class NavLink : Behaviour
{
    /// The far end; when unset, endOffset from this object in its own space.
    public Transform? end;
    public Vector3 endOffset = new(0, 0, 2);
    /// Whether agents may also cross from the end to the start.
    public bool bidirectional = true;
    /// Area of the link (its cost and whether an area mask allows it).
    public int area = NavAreas.Jump;
    /// Cost per metre of crossing, in place of the area's; below 1 uses the area's.
    public float costOverride = -1;
    /// What kind of crossing it is, for the code that animates it ("vault", "leap").
    public string linkTag = "";
    public int agentTypeId;
    /// Whether the link follows its ends when they move (checked each frame).
    public bool autoUpdatePositions;

    public Vector3 StartPoint => Transform.Position;
    public Vector3 EndPoint => end != null ? end.Position : Transform.TransformPoint(endOffset);

    /// Snaps the link's ends to the mesh again (after moving them).
    public void UpdatePositions() => NavigationModule.LinkMoved(this);

    protected internal override void OnEnabled() => NavigationModule.AddLink(this);
    protected internal override void OnDisabled() => NavigationModule.RemoveLink(this);
}
