/*
 * On entry, picks a window, makes the one registered under its runtime kind visible, then passes
 * the manager each statement with one shared author. Initialize runs only when a graph creates the
 * element; a cloned graph copies the fields instead.
 */
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// Shows its lines, in order, with their author, when its node is entered; the window is made visible first.
[MenuLocation("Dialogue system/Show statement")]
public class ShowStatement : DialogueStatementAction, IInitializableStateMachineObject, IOnEnterHandler, IAction
{
    public DialogueWindowTypeReference windowType = new();   // optional: a window kind to show in
    public DialogueStatement? author;
    public List<DialogueStatement?> statements = new();

    public int StatementsCount => statements.Count;
    public DialogueStatement? GetStatement(int index) => index >= 0 && index < statements.Count ? statements[index] : null;

    public virtual void Initialize()
    {
        // A new element starts with one empty line, so StatementsCount is 1 while GetStatement(0)
        // gives null.
        statements = new List<DialogueStatement?> { null };
        if (Owner is DialogueStateMachine dialogue) author = dialogue.DefaultStatementAuthor;
    }

    public virtual void OnEnter(Transition? transition)
    {
        var manager = DialogueWindowChoice.Manager();
        if (manager == null) return;
        var window = DialogueWindowChoice.For(Owner, windowType);
        if (window == null)
        {
            Log.Error("No selected window");
            return;
        }
        WindowHelher.ChangeState(true, window!.GetType());
        // Null entries are not skipped: the manager receives them too, as it does a null author.
        for (int i = 0; i < statements.Count; i++) manager!.ShowStatement(author, statements[i], window);
    }
}
