namespace Fallow.Game.WorldMachine;

/// Builds graphs in code, for tests and content tools: nodes with their behaviours, actions, transitions
/// with conditions, and variables, through the graph's own authoring operations.
///
///     var g = new GraphBuilder("Lamp logic");
///     var lamp = g.Variable&lt;GameObjectVariable&gt;("Lamp");
///     var dark = g.Node("Dark").Do&lt;FindGameObjectByTag&gt;(a => { a.tag = "Lamp"; a.target = lamp; });
///     var lit = g.Node("Lit").Do&lt;SetActive&gt;(a => { a.target = lamp; a.state = g.Bool("On", true); });
///     dark.To(lit).When&lt;TriggerCheck&gt;(c => c.trigger.id = "zone").After(2);
///     File.WriteAllText(path, GraphFormat.Write(g.Graph));
public sealed class GraphBuilder
{
    public GraphBuilder(string name = "Graph") : this(StateMachine.CreateStateMachine<StateMachine>(name)) { }

    /// Builds into a graph made elsewhere (a graph of another kind made with CreateStateMachine).
    public GraphBuilder(StateMachine graph) => Graph = graph;

    public StateMachine Graph { get; }

    /// The root's first actions layer ("Actions layer" of a new graph).
    public ActionsLayer ActionsLayer => Graph.GetStateMachineObject<ActionsLayer>()!;

    /// The root's first event layer ("Event layer" of a new graph).
    public EventLayer EventLayer => Graph.GetStateMachineObject<EventLayer>()!;

    public ActionsLayer AddActionsLayer(string name) => AddLayer<ActionsLayer>(name);

    /// An event layer runs on the global event of its name.
    public EventLayer AddEventLayer(string name) => AddLayer<EventLayer>(name);

    /// A layer of any kind in the root layers group.
    public T AddLayer<T>(string name) where T : Layer
    {
        var layer = Graph.LayersGroup!.CreateSubObject<T>()!;
        layer.Name = layer.LayerName = name;
        return layer;
    }

    /// A variables sub-group of the root variables group (or of another group).
    public VariablesGroup Group(string name, VariablesGroup? parent = null)
    {
        var group = (parent ?? Graph.VariablesGroup!).CreateSubObject<VariablesGroup>()!;
        group.Name = group.GroupName = name;
        return group;
    }

    /// A declared variable in the root variables group (or another group).
    public T Variable<T>(string name, VariablesGroup? group = null) where T : Variable
    {
        var v = (group ?? Graph.VariablesGroup!).CreateSubObject<T>()!;
        v.Name = v.VariableName = name;
        return v;
    }

    /// A variable that lives inside one step rather than in the variables tree.
    public T InPlace<T>(string name = "Value") where T : Variable
    {
        var v = Graph.CreateStateMachineObject<T>()!;
        v.Name = v.VariableName = name;
        return v;
    }

    public BoolVariable Bool(string name, bool value, VariablesGroup? group = null) { var v = Variable<BoolVariable>(name, group); v.SetDirect(value); return v; }
    public IntegerVariable Integer(string name, int value, VariablesGroup? group = null) { var v = Variable<IntegerVariable>(name, group); v.IntegerValue = value; return v; }
    public FloatVariable Float(string name, float value, VariablesGroup? group = null) { var v = Variable<FloatVariable>(name, group); v.FloatValue = value; return v; }
    public StringVariable Text(string name, string? value, VariablesGroup? group = null) { var v = Variable<StringVariable>(name, group); v.Value = value; return v; }

    /// A node (with an enter point, a list of actions and one exit of many transitions) in the layer, by
    /// default the actions layer; the first node of a layer becomes its default node.
    public NodeBuilder Node(string name, NodeLayer? layer = null)
    {
        layer ??= ActionsLayer;
        var node = layer.CreateNode<ActionNode>()!;
        node.Name = node.NodeName = name;
        node.SetEnterBehaviour<SingleNodeEnterBehaviour>()!.SetNodeEnter<NodeEnter>();
        node.SetActionsBehaviour<MultiActionsNodeBehaviour>();
        node.SetExitBehaviour<MultiNodeExitBehaviour>()!.AddExit<MultiTransitionsNodeExit>();
        return new NodeBuilder(this, node);
    }
}

public sealed class NodeBuilder
{
    readonly GraphBuilder graph;

    internal NodeBuilder(GraphBuilder graph, ActionNode node) { this.graph = graph; Node = node; }

    public ActionNode Node { get; }

    public NodeEnter Enter => ((SingleNodeEnterBehaviour)Node.NodeEnterBehaviour!).NodeEnter!;
    public MultiTransitionsNodeExit Exit => (MultiTransitionsNodeExit)((MultiNodeExitBehaviour)Node.NodeExitBehaviour!).GetNodeExit(0)!;

    /// Adds an action to the node's list and sets it up.
    public NodeBuilder Do<T>(System.Action<T>? setUp = null) where T : Action
    {
        AddAction(Node, setUp);
        return this;
    }

    /// An action at the end of a node's list of actions, set up.
    internal static T AddAction<T>(ActionNode node, System.Action<T>? setUp) where T : Action
    {
        var action = ((MultiActionsNodeBehaviour)node.ActionsBehaviour!).CreateAction<T>()!;
        setUp?.Invoke(action);
        return action;
    }

    /// A conditional transition to the target node; conditions are added to it.
    public TransitionBuilder To(NodeBuilder target) => new(graph, Exit.Connect<ConditionalTransition>(target.Enter)!);

    /// A plain transition, always satisfied, to the target node.
    public NodeBuilder Always(NodeBuilder target)
    {
        Exit.Connect<Transition>(target.Enter);
        return this;
    }
}

public sealed class TransitionBuilder
{
    readonly GraphBuilder graph;

    internal TransitionBuilder(GraphBuilder graph, ConditionalTransition transition) { this.graph = graph; Transition = transition; }

    public ConditionalTransition Transition { get; }

    public TransitionBuilder When<T>(System.Action<T>? setUp = null) where T : Condition
    {
        var condition = Transition.AddCondition<T>()!;
        setUp?.Invoke(condition);
        return this;
    }

    /// An exit time: the other conditions must have held for that many seconds of game time.
    public TransitionBuilder After(float seconds)
    {
        var delay = graph.InPlace<FloatVariable>("Exit time");
        delay.FloatValue = seconds;
        return When<ExitTime>(c => c.ExitTimeVariable = delay);
    }
}
