using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A sound in the scene (a bell) that only characters of the listed teams within the radius hear, once when it
/// starts.
public class SoundMaker : Behaviour
{
    public float radius = 40;
    public List<int> teamsThatShouldHear = new();
    /// Kept for the designer; the sound is made at start.
    public float delayTime = 1;

    protected override void OnStart()
    {
        var controller = ControllerScript.CurrentController;
        if (controller == null) return;
        controller!.CreateSound(Transform.Position, radius, t => t.targetScript != null && teamsThatShouldHear.Contains(t.targetScript.myTeamID));
    }
}
