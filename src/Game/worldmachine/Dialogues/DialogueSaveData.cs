using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using Fallow.Game.WorldMachineDialogueSystem;

namespace Fallow.Game;

/// A character's saved current dialogue: the id of the dialogue graph it starts next, stored as indented JSON
/// under the character's id.
public class DialogueSaveData
{
    public string? currentDialogueId;

    static DialogueStateMachine[]? dialogues;

    /// Every dialogue graph of the folder "Dialogues", read at the first use of an engine run and kept.
    public static DialogueStateMachine[] Dialogues
    {
        get
        {
            if (dialogues is not null) return dialogues;
            Scenes.CollectGarbage();
            return dialogues = Assets.LoadAll<DialogueStateMachine>(DialogueStateMachine.Folder).ToArray();
        }
    }

    /// Engine start: the folder is read again at the next use.
    [RunAtEngineStart]
    public static void ForgetDialogues() => dialogues = null;

    /// The dialogue of the folder with the stored id; none for an empty id or one no dialogue has. Writing
    /// stores the dialogue's id, or an empty text for none.
    public DialogueStateMachine? CurrentDialogue
    {
        get
        {
            if (string.IsNullOrEmpty(currentDialogueId)) return null;
            foreach (var d in Dialogues)
                if (d && d.DialogueID == currentDialogueId) return d;
            return null;
        }
        set => currentDialogueId = value != null ? value!.DialogueID : "";
    }

    public string Serialize() => FieldJson.Write(this, indented: true);

    /// The dialogue a saved text names; none, with an error line when the text holds no record.
    public static DialogueStateMachine? Deserialize(string? text)
    {
        if (!FieldJson.TryRead(text, out DialogueSaveData? record, out _) || record is null)
        {
            Log.Error("Error while loading dialogue");
            return null;
        }
        return record.CurrentDialogue;
    }
}
