/*
 * Keeps two things apart: CanInteract answers from the condition list, while OnUse fires the hook
 * without consulting it, so conditions bind only callers that ask first.
 */
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.Localization;

namespace Fallow.Game.Interactables;

/// A world object the player can use: its hook runs on use, while every condition added allows it.
public class InteractableObject : Behaviour, InteractionObject, IInteractionStartInfoProvider
{
    [Transient] public List<Func<bool>?> canInteract = new();
    public Hook onInteraction = new();
    public LocalizedStringBundle? objectName;
    public Sprite? sprite;
    public Hook onSeenByPlayer = new();

    public Hook OnInteraction => onInteraction;
    /// <summary>
    /// Same hook as OnInteraction, so an InteractionListener's start callback runs within OnUse.
    /// </summary>
    public Hook OnStartInteraction => onInteraction;

    public Sprite? GetSprite => sprite;
    public string? GetName => objectName is null ? null : objectName.ToString();

    public void AddCondition(Func<bool> condition) => canInteract.Add(condition);
    /// <summary>
    /// Matches by delegate equality and drops one entry: pass the delegate that was added, once per
    /// add.
    /// </summary>
    public void RemoveCondition(Func<bool> condition) => canInteract.Remove(condition);

    public bool CanInteract(Player player)
    {
        // Null entries are skipped and the first false ends the loop; an empty list allows use.
        foreach (var condition in canInteract)
            if (condition is not null && !condition()) return false;
        return true;
    }

    public void OnUse(Player player) => onInteraction.Invoke();

    public void OnSeenByPlayer() => onSeenByPlayer.Invoke();
}
