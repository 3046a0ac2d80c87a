using Fallow.Engine.Platform;
using Fallow.Game.Drelmak;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.WorldMachine;

/// How the character steps find their character and its AI parts.
public static class CharacterFinder
{
    /// The object of the reference; else the object that runs the step's graph.
    public static EngineSceneObject? ReferenceElseOwner(StateMachineObject step, SceneObjectReference? reference)
    {
        var obj = reference != null ? reference!.Object : null;
        if (obj != null) return obj;
        var graph = step.Owner;
        var owner = graph != null ? graph!.StateMachineOwner : null;
        var ownerObject = owner != null ? owner!.GameObject : null;
        return ownerObject == null ? null : ownerObject;
    }

    /// The object of the reference; none when it is absent.
    public static EngineSceneObject? ReferenceOnly(SceneObjectReference? reference)
    {
        var obj = reference != null ? reference!.Object : null;
        return obj == null ? null : obj;
    }

    /// The character that the object's brain names.
    public static NPC? CharacterOf(EngineSceneObject? obj)
    {
        if (obj == null) return null;
        var brain = obj!.Get<BaseScript>();
        var npc = brain != null ? brain!.NPC : null;
        return npc == null ? null : npc;
    }

    /// The first active character of the loaded scenes with that character id.
    public static NPC? ScanById(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        return NPC.GetNPC(n => n.IsActiveAndEnabled && n.CharacterId == id);
    }

    /// A component on the character's target object.
    public static T? OnTarget<T>(NPC? npc) where T : class
    {
        var target = npc != null ? npc!.Target : null;
        if (target == null) return null;
        var part = target!.Object.Get<T>();
        return part is Fallow.Engine.Scene.EngineObject e && e == null ? null : part;
    }

    /// The graph owner's or the reference's object, as a step of the reference-else-owner rule takes it,
    /// reduced to its character.
    public static NPC? Character(StateMachineObject step, SceneObjectReference? reference) => CharacterOf(ReferenceElseOwner(step, reference));
}
