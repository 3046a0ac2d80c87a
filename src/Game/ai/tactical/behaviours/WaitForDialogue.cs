/*
 * Initiate points the aim script at the player's camera and shortens the agent's stopping
 * distance, EachFrame holds position and checks whether to end, and OnEndBehaviour undoes both
 * settings.
 */
using Fallow.Engine;
using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// The character stops and turns to the player who came into its dialogue view field, until the player leaves
/// or turns hostile.
public class WaitForDialogue : CustomAIBehaviour
{
    /// How close the player walks up to talk.
    public const float dialogueDistance = 1.5f;

    /// <summary>
    /// Turn rate: each frame closes Delta * speed of the remaining angle, so 5 at 0.02 s closes a
    /// tenth.
    /// </summary>
    public float speed = 5;
    [Transient] public RotateToAimGunScript? aim;

    public override void Initiate()
    {
        base.Initiate();
        aim = Get<RotateToAimGunScript>();
        var player = Player.Instance;
        var camera = player == null ? null : player!.FPCamera;
        if (aim != null) aim!.lookTarget = camera == null ? null : camera!.Transform;
        var brain = Brain;
        if (brain != null && brain!.GetAgent() != null) brain.GetAgent()!.SetStoppingDistance(dialogueDistance);
    }

    public override void EachFrame()
    {
        var brain = Brain;
        if (brain == null) return;
        var me = brain!.GetTranform();
        TargetVector = me.Position;
        var player = Player.Instance;
        if (player != null)
        {
            var to = player!.Transform.Position - me.Position;
            // Dropping the height difference keeps the body upright, turning only about the
            // vertical axis.
            to.Y = 0;
            // Normalising a near-zero vector would give NaN, so a player directly above or below
            // leaves the rotation alone.
            if (to.LengthSquared() > 1e-8f)
                me.Rotation = Quaternion.Slerp(me.Rotation, Rotations.LookRotation(Vector3.Normalize(to)), Math.Min(1, GameTime.Delta * speed));
        }
        var playerTarget = player == null ? null : player!.TargetScript;
        var own = brain.TargetScript;
        // && binds first: if either target script is absent, only the view field decides.
        if (!brain.HasPlayerInViewField || playerTarget != null && own != null && TargetScript.IsEnemies(playerTarget!, own!))
            KillBehaviour();
    }

    public override void OnEndBehaviour()
    {
        var brain = Brain;
        if (brain != null) brain!.SetOrigStoppingDistance();
        if (aim != null) aim!.lookTarget = null;
    }
}
