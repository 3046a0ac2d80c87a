using System.Numerics;

namespace Fallow.Engine.Navigation;

/// An off-mesh link as an agent meets it: where it starts and ends (on the mesh), its tag ("vault", "leap") and
/// the link component. The default value (Valid false) means none.
public readonly struct OffMeshLinkData
{
    internal OffMeshLinkData(Vector3 start, Vector3 end, string tag, NavLink? link)
    {
        Valid = true; StartPos = start; EndPos = end; Tag = tag; Link = link;
    }

    public bool Valid { get; }
    public Vector3 StartPos { get; }
    public Vector3 EndPos { get; }
    public string Tag { get; }
    public NavLink? Link { get; }
}
