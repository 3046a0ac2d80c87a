using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Anything that answers with a character id.
public interface INpcIDProvider
{
    string Id { get; }
}

/// Lets a collider of a character answer with the character's id, so trigger conditions can tell who entered.
public class NPCIdProvider : Behaviour, INpcIDProvider
{
    [Transient] public NPC? npc;

    public void Init(NPC? character) => npc = character;

    /// The character's id; empty without a character.
    public string Id => npc == null ? "" : npc!.CharacterId;
}
