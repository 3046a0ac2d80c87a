using Fallow.Engine.Content;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Tests.services;
using Fallow.Game.WorldMachine;
using Fallow.Game.WorldMachineDialogueSystem;
using SceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.Tests.worldmachine;

/// An engine with a fresh data folder and, unless told otherwise, the game's dialogue windows made by their
/// manager from the shipped templates.
public sealed class DialogueWorld : IDisposable
{
    public readonly TestData Data = new();
    public readonly WorldMachineHost Host = new();
    public readonly DialogueWindowsManager? Manager;

    public DialogueWorld(bool windows = true)
    {
        if (!windows) return;
        Manager = Assets.Load<Template>("UI/Dialogue/DialogueWindows")!.Instantiate().Get<DialogueWindowsManager>()!;
        Host.Step();
    }

    public MainDialogueWindow Main => Manager!.GetDialogueWindow<MainDialogueWindow>()!;
    public MessageWindow Messages => (MessageWindow)Manager!.GetDialogueWindow(typeof(MessageWindow))!;

    /// A run-time copy of the graph owned by a new object, showing in the window.
    public DialogueStateMachine Run(DialogueStateMachine graph, DialogueWindow? window, string owner = "Speaker")
    {
        var copy = (DialogueStateMachine)graph.Clone(new SceneObject(owner));
        copy.SelectedWindow = window;
        return copy;
    }

    /// One entry per row of a panel: the row's text, or "(space)" for a spacer, "(picture)" for a picture row.
    public static string[] Rows(RectTransform? panel)
    {
        var rows = new List<string>();
        for (int i = 0; i < panel!.Transform.ChildCount; i++)
        {
            var row = panel.Transform.GetChild(i).Object;
            if (row.Get<Label>() is { } label) rows.Add(label.Text);
            else if (row.Transform.ChildCount > 0) rows.Add("(picture)");
            else rows.Add("(space)");
        }
        return rows.ToArray();
    }

    public void Dispose()
    {
        Host.Dispose();
        Data.Dispose();
    }
}

/// A window that writes down what it is asked to show: lines by exact text kinds, replies by any statement.
public class SpyWindow : DialogueWindow
{
    public readonly List<string> Shown = new();
    public readonly List<(DialogueStatement Reply, System.Action Pick)> Offered = new();
    public readonly List<string> Answers = new();
    readonly Hook show = new(), hide = new();
    bool visible;

    public override Hook OnShow => show;
    public override Hook OnHide => hide;
    public override bool IsVisible { get => visible; set => visible = value; }
    public override void Clear() => Shown.Add("(clear)");

    [ShowStatementMethod]
    public void Line(DialogueTextStatement statement) => Shown.Add(statement.Localized ?? "");

    [ShowStatementMethod]
    public void Line(DialogueTextStatement author, DialogueTextStatement statement) => Shown.Add(author.Localized + ": " + statement.Localized);

    [ShowVariantMethod]
    public Action<bool> Reply(DialogueStatement author, DialogueStatement reply, System.Action pick)
    {
        Offered.Add((reply, pick));
        var text = ((DialogueTextStatement)reply).Localized;
        return picked => Answers.Add(text + " " + picked);
    }

    public void Pick(string reply) => Offered.Last(o => ((DialogueTextStatement)o.Reply).Localized == reply).Pick();
}
