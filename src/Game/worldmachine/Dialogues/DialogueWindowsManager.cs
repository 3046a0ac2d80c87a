using Fallow.Engine.Content;
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachineReflectionUtility;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// The one manager of the dialogue windows: it makes them from their templates once per run of the game and
/// keeps them (and itself) across scene loads, hands one out by its exact kind, and routes a line to the
/// window's display method whose parameter types are exactly the line's and its author's.
public class DialogueWindowsManager : Behaviour
{
    /// The window templates made when the manager is created.
    public List<Template?> windowsToCreate = new();
    /// The live windows, in the order they registered.
    [Transient] public List<DialogueWindow> dialogueWindows = new();

    static DialogueWindowsManager? instance;

    /// The live manager: the one stored, else the first found in the loaded scenes (then stored).
    public static DialogueWindowsManager? Instance
    {
        get
        {
            if (instance == null) instance = FindFirst<DialogueWindowsManager>();
            return instance;
        }
    }

    /// A manager made while another is live makes nothing. The first keeps its object across loads like its
    /// windows: otherwise a level change would leave the kept windows without a manager, and the next level's
    /// manager would make a second set of windows beside them.
    protected override void OnWake()
    {
        if (instance != null) return;
        if (!Object.Scene.IsKeptScene) KeepAcrossLoads(Object);
        foreach (var template in windowsToCreate)
        {
            if (template == null) continue;
            KeepAcrossLoads(template!.Instantiate());
        }
    }

    public void RegisterDialogueWindow(DialogueWindow window)
    {
        if (!dialogueWindows.Contains(window)) dialogueWindows.Add(window);
    }

    public void UnregisterWindow(DialogueWindow window) => dialogueWindows.Remove(window);

    /// The first registered window of exactly that kind (a derived kind does not count); none when none is.
    public DialogueWindow? GetDialogueWindow(Type? type)
    {
        if (type is null) return null;
        foreach (var w in dialogueWindows)
            if (w != null && w.GetType() == type) return w;
        return null;
    }

    public T? GetDialogueWindow<T>() where T : DialogueWindow => GetDialogueWindow(typeof(T)) as T;

    /// Shows one line in the window: the window's first method marked for lines that takes exactly
    /// (author kind, line kind), or exactly (line kind) without an author. A line no method takes is not shown.
    public void ShowStatement(DialogueStatement? authorStatement, DialogueStatement? statement, DialogueWindow? window)
    {
        if (statement == null || window == null) return;
        bool withAuthor = authorStatement != null;
        var methods = ReflectionUtility.GetDescriptor(window!.GetType())!.MethodsInfo;
        for (int i = 0; i < methods.MethodsCount; i++)
        {
            var m = methods.GetMethodDescriptor(i)!;
            if (m.ParametersCount != (withAuthor ? 2 : 1)) continue;
            if (!m.AttributesInfo.HasAttribute(typeof(ShowStatementMethodAttribute), true)) continue;
            if (withAuthor)
            {
                if (m.GetParameterInfo(0)!.ParameterType != authorStatement!.GetType() || m.GetParameterInfo(1)!.ParameterType != statement!.GetType()) continue;
                m.Info.Invoke(window, new object[] { authorStatement, statement });
            }
            else
            {
                if (m.GetParameterInfo(0)!.ParameterType != statement!.GetType()) continue;
                m.Info.Invoke(window, new object[] { statement });
            }
            return;
        }
    }
}
