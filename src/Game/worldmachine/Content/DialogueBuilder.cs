using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Game.WorldMachineDialogueSystem;

namespace Fallow.Game.WorldMachine;

/// Builds dialogue graphs in code, for tests and content tools: lines in one statements group, statement nodes
/// that say lines and offer replies, exits that need no reply, and any other step.
///
///     var d = new DialogueBuilder("Greeting", "Dialogue 7");
///     var hello = d.Line("Hello", "Hello.", "Привет.", "Olá.");
///     var bye = d.Line("Bye", "Bye.", "Пока.", "Tchau.");
///     var start = d.Node("Start").Says(hello);
///     start.Reply(bye, d.Node("End").Do&lt;FinishDialogue&gt;());
public sealed class DialogueBuilder
{
    public DialogueBuilder(string name, string? dialogueId = null)
    {
        Graph = StateMachine.CreateStateMachine<DialogueStateMachine>(name);
        if (dialogueId is not null) Graph.DialogueID = dialogueId;
        Steps = new GraphBuilder(Graph);
        Lines = Graph.VariablesGroup!.CreateSubObject<DialogueStatementsGroup>()!;
        Lines.Name = Lines.GroupName = "Lines";
        Lines.AddLanguage(Language.Portuguese);
    }

    public DialogueStateMachine Graph { get; }
    /// The graph's plain builder (variables, in-place values).
    public GraphBuilder Steps { get; }
    /// The statements group of every line: English, Russian and Portuguese.
    public DialogueStatementsGroup Lines { get; }
    public DialogueLayer Layer => Graph.GetStateMachineObject<DialogueLayer>()!;

    /// A line in English, Russian and Portuguese.
    public DialogueTextStatement Line(string name, string en, string ru, string pt) => Fill(Lines.CreateSubObject<DialogueTextStatement>()!, name, en, ru, pt);

    /// A line with a picture.
    public ImageAndTextDialogueStatement Picture(string name, Sprite? sprite, string en, string ru, string pt)
    {
        var line = Fill(Lines.CreateSubObject<ImageAndTextDialogueStatement>()!, name, en, ru, pt);
        line.Sprite = sprite;
        return line;
    }

    static T Fill<T>(T line, string name, string en, string ru, string pt) where T : DialogueTextStatement
    {
        line.Name = line.VariableName = name;
        line.SetLocalization(en, Language.English);
        line.SetLocalization(ru, Language.Russian);
        line.SetLocalization(pt, Language.Portuguese);
        return line;
    }

    /// A statement node (the first one is where the conversation starts).
    public DialogueNodeBuilder Node(string name)
    {
        var node = Layer.CreateNode<DialogueStatementNode>()!;
        node.Name = node.NodeName = name;
        node.SetEnterBehaviour<SingleNodeEnterBehaviour>()!.SetNodeEnter<NodeEnter>();
        node.SetActionsBehaviour<MultiActionsNodeBehaviour>();
        node.SetExitBehaviour<DialogueNodeExitBehaviour>();
        return new DialogueNodeBuilder(Steps, node);
    }
}

public sealed class DialogueNodeBuilder
{
    readonly GraphBuilder graph;

    internal DialogueNodeBuilder(GraphBuilder graph, DialogueStatementNode node) { this.graph = graph; Node = node; }

    public DialogueStatementNode Node { get; }
    public NodeEnter Enter => ((SingleNodeEnterBehaviour)Node.NodeEnterBehaviour!).NodeEnter!;
    DialogueNodeExitBehaviour Exits => (DialogueNodeExitBehaviour)Node.NodeExitBehaviour!;

    /// A line step saying the lines in order, by the graph's speaker.
    public DialogueNodeBuilder Says(params DialogueStatement?[] lines)
    {
        Do<ShowStatement>(s => s.statements = new List<DialogueStatement?>(lines));
        return this;
    }

    public DialogueNodeBuilder Do<T>(System.Action<T>? setUp = null) where T : Action
    {
        NodeBuilder.AddAction(Node, setUp);
        return this;
    }

    /// A reply that leads to the target node once picked; the exit's transition is returned for conditions.
    public TransitionBuilder Reply(DialogueStatement reply, DialogueNodeBuilder target)
    {
        var exit = Exits.AddExit<DialogueNodeExit>()!;
        exit.CreateAction<ShowVariant>()!.statement = reply;
        return new TransitionBuilder(graph, exit.Connect<ConditionalTransition>(target.Enter)!);
    }

    /// An exit without a reply: taken as soon as its transition holds (add conditions to it).
    public TransitionBuilder When(DialogueNodeBuilder target)
        => new(graph, Exits.AddExit<DialogueNodeExit>()!.Connect<ConditionalTransition>(target.Enter)!);
}
