using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;
using Fallow.Game.WorldMachineDialogueSystem;

namespace Fallow.Game.QuorvelWorldMachine;

/// Switches a character to another dialogue when its node is entered: a live character at once; a character
/// that is not loaded at the next save, unless a level reload starts first.
[MenuLocation("Dialogue system/Change dialogue")]
public class ChangeDialogue : WorldMachine.Action, IOnEnterHandler, IAction
{
    public StringVariable? charactedId;       // the character; none: the character running this graph
    public DialogueStateMachine? dialogue;

    static readonly List<DialogueChanger> pending = new();

    public virtual void OnEnter(Transition? transition)
    {
        string? id = charactedId != null && !string.IsNullOrEmpty(charactedId!.Value) ? charactedId.Value : null;
        if (id is null)
        {
            var graph = Owner;
            var ownerVariable = graph != null ? graph!.StateMachineOwner : null;
            var ownerObject = ownerVariable != null ? ownerVariable!.GameObject : null;
            var npc = ownerObject != null ? ownerObject!.Get<NPC>() : null;
            if (npc == null)
            {
                Log.Error("Can't get NPC component of " + (charactedId != null ? charactedId!.ToString() : ""));
                return;
            }
            id = npc!.CharacterId;
        }
        var live = NPC.GetNPC(id);
        if (live != null)
        {
            live!.Dialogue = dialogue;
            return;
        }
        new DialogueChanger(dialogue, id).Subscribe();
    }

    /// Engine start: changes still pending from an earlier run of the engine are dropped.
    [RunAtEngineStart]
    public static void DropPending()
    {
        foreach (var changer in pending.ToArray()) changer.Unsubscribe();
        pending.Clear();
    }

    /// The pending change for a character that is not loaded: it stores the character's saved dialogue at the
    /// next save. A level reload that starts first, leaving the game, or a new game drops it.
    public class DialogueChanger
    {
        public DialogueStateMachine? dialogue;
        public string charactedId;

        System.Action? m_Save, m_Drop;

        public DialogueChanger(DialogueStateMachine? dialogue, string charactedId)
        {
            this.dialogue = dialogue;
            this.charactedId = charactedId ?? "";
        }

        internal void Subscribe()
        {
            PendingSave.Join(m_Save ??= Save, m_Drop ??= Unsubscribe);
            pending.Add(this);
        }

        /// Stores the change (once) and leaves; without a dialogue it logs and waits for the next save.
        public void Save()
        {
            if (dialogue == null)
            {
                Log.Error("No dialogue to change");
                return;
            }
            Log.Info("Dialogue change saved for " + charactedId + ". The new dialogue is " + dialogue!.DialogueID);
            PlayerSaveManager.AddSave(charactedId, new DialogueSaveData { CurrentDialogue = dialogue }.Serialize());
            Unsubscribe();
        }

        /// Drops the change: every handler it joined leaves.
        public void Unsubscribe()
        {
            PendingSave.Leave(m_Save ??= Save, m_Drop ??= Unsubscribe);
            pending.Remove(this);
        }

        /// Whether the change still waits for a save.
        public bool IsPending => pending.Contains(this);
    }
}
