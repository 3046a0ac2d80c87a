using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Lets armed characters through a door: a character brain entering the trigger opens a closed, unlocked door.
/// The player and creatures never open doors this way.
public class NPCDoorTrigger : Behaviour, ITriggerListener
{
    public void TriggerEntered(Collider other)
    {
        if (other == null || other.Object.GetInParents<Drelmak.BaseScript>() == null) return;
        var door = Object.GetInParents<Door>();
        if (door == null || door!.IsLocked || door.State) return;
        door.Open();
    }
}
