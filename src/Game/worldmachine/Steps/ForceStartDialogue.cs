/*
 * On node entry, resolves the referenced object to a character and uses it on the player's behalf;
 * a failed character lookup is logged.
 */
using Fallow.Engine.Platform;
using Fallow.Game.Drelmak;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.WorldMachine;

/// Starts a conversation with a character, past its weapon, enemy and interaction tests.
[MenuLocation("Characters/Force start dialogue")]
public class ForceStartDialogue : Action, IOnEnterHandler
{
    public SceneObjectReference? npc;
    public bool ignoreWeapon = true;

    public virtual void OnEnter(Transition? transition)
    {
        var obj = CharacterFinder.ReferenceOnly(npc);
        if (obj == null) { Log.Error("There are no such NPC"); return; }
        var character = CharacterFinder.CharacterOf(obj);
        // Falls back to an NPC component on the object or its children when the finder gives no
        // character.
        if (character == null) character = obj!.GetInChildren<NPC>(true);
        if (character == null) { Log.Error("This NPC doesn't contain base script"); return; }
        var player = Player.Instance;
        // A missing player ends the step without a log line.
        if (player == null) return;
        character!.OnUse(player!, ignoreWeapon);
    }
}
