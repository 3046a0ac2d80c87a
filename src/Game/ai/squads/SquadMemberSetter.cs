using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Puts a squad together as its scene loads: the captain's squad members become the listed followers.
public class SquadMemberSetter : Behaviour
{
    public FormationCaptain? captain;
    public List<FormationFollower?> squadMembers = new();

    protected override void OnWake()
    {
        if (captain == null)
        {
            Log.Error("No captain for the squad of " + Object.Name);
            return;
        }
        captain!.squadMembers = new List<FormationFollower?>(squadMembers);
    }
}
