using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;
using Fallow.Game.WorldMachineReflectionUtility;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// One reply of a dialogue exit: shown in the window when its node is entered, ready once the player picks
/// it, and taken off the window when the node is left. A variant display method takes the reply's kind or
/// any base of it, unlike the line display methods.
public class ShowVariant : DialogueExitAction, IOnEnterHandler, IOnExitHandler, IInitializableStateMachineObject, IAction
{
    Action<bool>? deleteAction;     // the window's answer: removes the shown reply
    bool wasSelected;               // picked since the node was entered
    public DialogueWindowTypeReference windowType = new();   // optional: a window kind to show in
    public DialogueStatement? authorStatement;
    public DialogueStatement? statement;

    public DialogueStatement? Statement => statement;
    public override bool IsReady => wasSelected;

    public virtual void Initialize()
    {
        if (authorStatement == null && Owner is DialogueStateMachine dialogue) authorStatement = dialogue.DefaultVariantAuthor;
    }

    public virtual void OnEnter(Transition? transition)
    {
        wasSelected = false;
        if (DialogueWindowChoice.Manager() == null) return;
        var window = DialogueWindowChoice.For(Owner, windowType);
        if (window == null)
        {
            Log.Error("No window to show variant");
            return;
        }
        if (statement == null) return;
        bool withAuthor = authorStatement != null;
        var windowKind = window!.GetType();
        var methods = ReflectionUtility.GetDescriptor(windowKind)!.MethodsInfo;
        for (int i = 0; i < methods.MethodsCount; i++)
        {
            var m = methods.GetMethodDescriptor(i)!;
            if (m.ParametersCount != (withAuthor ? 3 : 2)) continue;
            if (!m.AttributesInfo.HasAttribute(typeof(ShowVariantMethodAttribute), true)) continue;
            if (!Takes(m, withAuthor))
            {
                Log.Error("No matching display method for statement variant of type " + (withAuthor ? authorStatement!.GetType().Name : "")
                          + statement!.GetType().Name + " in window of type" + windowKind.Name);
                Log.Error("Not found matching method for dialogue statement");
                continue;
            }
            System.Action selected = () => wasSelected = true;
            var answer = m.Info.Invoke(window, withAuthor ? new object[] { authorStatement!, statement!, selected } : new object[] { statement!, selected });
            deleteAction = answer as Action<bool>;
            return;
        }
    }

    bool Takes(MethodDescriptor m, bool withAuthor)
    {
        int i = 0;
        if (withAuthor && !m.GetParameterInfo(i++)!.ParameterType.IsAssignableFrom(authorStatement!.GetType())) return false;
        if (!m.GetParameterInfo(i++)!.ParameterType.IsAssignableFrom(statement!.GetType())) return false;
        return m.GetParameterInfo(i)!.ParameterType == typeof(System.Action);
    }

    public virtual void OnExit(Transition? transition)
    {
        var answer = deleteAction;
        deleteAction = null;
        if (answer is not null) answer(wasSelected);
    }
}
