using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// A conversation: a graph asset of the resource folder "Dialogues". A character runs a fresh copy of it per
/// conversation, shows it in its selected window and fills the two author statements of the copy with its own
/// name and the player's.
public class DialogueStateMachine : StateMachine
{
    public const string Folder = "Dialogues";
    public const string IdPrefix = "Dialogue ";

    [Designer] string dialogueID = "";
    DialogueWindow? selectedWindow;   // set on a run-time copy only
    [Designer] DialogueTextStatement? defaultStatementAuthor;
    [Designer] DialogueTextStatement? defaultVariantAuthor;

    /// The dialogue's identity in a character's saved record and in the bookkeeping.
    public string DialogueID { get => dialogueID; set => dialogueID = value ?? ""; }
    public DialogueWindow? SelectedWindow { get => selectedWindow; set => selectedWindow = value; }
    /// Names the speaker of the lines (the character).
    public DialogueTextStatement? DefaultStatementAuthor => defaultStatementAuthor;
    /// Names the author of the reply variants (the player).
    public DialogueTextStatement? DefaultVariantAuthor => defaultVariantAuthor;

    /// A new dialogue's skeleton: the two authors, the root layers group with a dialogue layer and an event
    /// layer, the dialogue's root variables group, and the lowest free id "Dialogue N" of the folder.
    public override void Initialize()
    {
        defaultStatementAuthor = CreateStateMachineObject<DialogueTextStatement>()!;
        defaultStatementAuthor.Name = defaultStatementAuthor.VariableName = "Default statement author";
        defaultVariantAuthor = CreateStateMachineObject<DialogueTextStatement>()!;
        defaultVariantAuthor.Name = defaultVariantAuthor.VariableName = "Default variant author";
        var root = CreateStateMachineObject<LayersGroup>()!;
        root.Name = root.GroupName = "Root";
        var actions = root.CreateSubObject<DialogueLayer>()!;
        actions.Name = actions.LayerName = "Actions layer";
        var events = root.CreateSubObject<EventLayer>()!;
        events.Name = events.LayerName = "Event layer";
        var variables = CreateStateMachineObject<DialogueSystemVariablesGroup>()!;
        variables.Name = variables.GroupName = "Root";
        SetRootGroups(root, variables);
        dialogueID = LowestFreeId<DialogueStateMachine>(Folder, IdPrefix, d => d.dialogueID);
    }

    /// The authors stay through every clean-up.
    public override bool IsNotCollectable(StateMachineObject? element)
        => base.IsNotCollectable(element) || (element is not null && (ReferenceEquals(element, defaultStatementAuthor) || ReferenceEquals(element, defaultVariantAuthor)));

    public override bool IsInPlaceVariable(Variable variable)
        => base.IsInPlaceVariable(variable) && !ReferenceEquals(variable, defaultStatementAuthor) && !ReferenceEquals(variable, defaultVariantAuthor);

    /// A copy's authors are its own statements, so filling them never changes the asset.
    public override void TrySetAsStateMachineVariable(Variable variable, StateMachine original, Variable created)
    {
        base.TrySetAsStateMachineVariable(variable, original, created);
        if (original is not DialogueStateMachine asset) return;
        if (ReferenceEquals(variable, asset.defaultVariantAuthor)) defaultVariantAuthor = created as DialogueTextStatement;
        else if (ReferenceEquals(variable, asset.defaultStatementAuthor)) defaultStatementAuthor = created as DialogueTextStatement;
    }

    /// The copy carries the asset's id.
    public override StateMachine Clone(EngineSceneObject? owner)
    {
        var copy = (DialogueStateMachine)base.Clone(owner);
        copy.dialogueID = dialogueID;
        return copy;
    }
}
