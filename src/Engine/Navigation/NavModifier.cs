using Fallow.Engine.Scene;

namespace Fallow.Engine.Navigation;

/// Tells the navigation bake how to take the colliders of this object and those below it: leave them out, or
/// give their walkable surface an area (Not Walkable makes them block without being walked on).
public sealed class NavModifier : Behaviour
{
    /// Leave these colliders out of the bake.
    public bool ignore;
    /// Area for their surface; -1 leaves it Walkable.
    public int area = -1;
}
