/*
 * Flattens a node's tree of behaviours, exits, transitions and actions into arrays, so that a tick
 * loops over them instead of walking the tree. Of is the way in: it hands back the plan kept on
 * the node, or builds a new one. The constructor fills the arrays through Add and AddChoices, and
 * both ask Keeps, by reflection, whether a container may be walked through or has to be called
 * itself. Enter, Update, Exit, IsReady and Satisfied then run over the arrays and consult Edited,
 * because a handler they call can change the graph in the middle of a pass.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Fallow.Game.WorldMachine;

/// A node's passes as an actions layer ticks them, compiled into flat lists: the elements that enter, update
/// and exit handlers reach through the node's behaviours, exits and transitions, in the order that walk
/// reaches them; the transitions its exits offer, in the order they are tried, each with its target node;
/// and the continuous actions its readiness waits for. Containers of the kinds below are walked through at
/// build time when their kind keeps their own handling; any other element is called itself. A plan holds
/// for the graph's structure it was built from (its edit counter): the layer rebuilds it when that changed.
///
/// An element is destroyed only through an edit, so until the counter moves every container listed was live
/// when the pass began; when a pass itself edits the graph, the rest of that pass also asks that every
/// container on the way to an element is live.
internal sealed class NodePlan
{
    /// <summary>
    /// Handler is called through its interface after a live test; Node is the planned node itself,
    /// called without that test; ResetWaiting calls the method of that name on a conditional
    /// transition whose conditions are listed as leaves of their own.
    /// </summary>
    enum LeafKind : byte { Handler, Node, ResetWaiting }
    /// <summary>
    /// The first three stand for a transition that is known at build time; the last two stand for a
    /// container that must be asked at run time which transition it gives.
    /// </summary>
    enum ChoiceKind : byte { Always, Conditional, Asked, AskExit, AskBehaviour }

    struct Leaf
    {
        public StateMachineObject Element;
        public StateMachineObject[]? Chain;   // containers on the way, outermost first
        public LeafKind Kind;
    }

    struct Choice
    {
        public StateMachineObject Element;
        public StateMachineObject[]? Chain;
        /// <summary>
        /// Stays null for AskExit and AskBehaviour, where Satisfied looks up the target from the
        /// transition it is given.
        /// </summary>
        public Node? Target;
        public ChoiceKind Kind;
    }

    static readonly StateMachineObject[] NoChain = System.Array.Empty<StateMachineObject>();

    public readonly StateMachine Graph;
    public readonly int Version;
    readonly Node node;
    /// <summary>
    /// Null for a node that is no action node, and also when the node's class overrides OnUpdate,
    /// since that override is then called whole and does its own noting through the base.
    /// </summary>
    readonly ActionNode? stamp;           // an action node notes the time of its update first
    readonly Leaf[] enter, update, exit;
    /// <summary>
    /// readyAsked is set when the behaviour's own IsReadyToExit has to be called, so that waitFor
    /// alone can't answer.
    /// </summary>
    readonly bool isActionNode, readyAsked;
    readonly NodeActionsBehaviour? actions;
    readonly StateMachineObject[] waitFor;   // continuous actions
    readonly Choice[] choices;

    /// The node's plan for the graph as it stands, built again when the graph was edited since.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NodePlan Of(Node node, StateMachine graph)
    {
        var plan = node.TickPlan;
        // Both tests are needed: two graphs can have equal edit counts, so the number alone
        // doesn't show that the plan belongs to this graph. The new plan replaces the old one on
        // the node, while a caller still holding the old one can tell from Stale.
        if (plan is null || plan.Version != graph.Edits || !ReferenceEquals(plan.Graph, graph)) plan = node.TickPlan = new NodePlan(node, graph);
        return plan;
    }

    NodePlan(Node node, StateMachine graph)
    {
        Graph = graph;
        Version = graph.Edits;
        this.node = node;
        var list = new List<Leaf>();
        var kind = node.GetType();
        // The comparison base is the most derived of the two classes whose handlers are reproduced
        // here. An ActionNode compared with Node would count ActionNode's own overrides as foreign
        // and lose the flattening.
        var own = node is ActionNode ? typeof(ActionNode) : typeof(Node);

        // The three Add calls repeat the order of Node.OnEnter followed by ActionNode.OnEnter, so
        // a change there must be made here too. A subclass with its own OnEnter becomes a single
        // leaf instead, and its override decides what is reached.
        if (Keeps(kind, own, nameof(Node.OnEnter)))
        {
            Add(list, node.NodeEnterBehaviour, Phase.Enter, null);
            Add(list, node.NodeExitBehaviour, Phase.Enter, null);
            if (node is ActionNode a) Add(list, a.ActionsBehaviour, Phase.Enter, null);
        }
        else list.Add(new Leaf { Element = node, Kind = LeafKind.Node });
        enter = Take(list);

        if (Keeps(kind, own, nameof(Node.OnUpdate)))
        {
            stamp = node as ActionNode;
            Add(list, node.NodeEnterBehaviour, Phase.Update, null);
            Add(list, node.NodeExitBehaviour, Phase.Update, null);
            if (node is ActionNode a) Add(list, a.ActionsBehaviour, Phase.Update, null);
        }
        else list.Add(new Leaf { Element = node, Kind = LeafKind.Node });
        update = Take(list);

        if (Keeps(kind, own, nameof(Node.OnExit)))
        {
            Add(list, node.NodeEnterBehaviour, Phase.Exit, null);
            Add(list, node.NodeExitBehaviour, Phase.Exit, null);
            if (node is ActionNode a) Add(list, a.ActionsBehaviour, Phase.Exit, null);
        }
        else list.Add(new Leaf { Element = node, Kind = LeafKind.Node });
        exit = Take(list);

        // Stays empty for a plain node or a node without an actions behaviour; IsReady answers
        // true for those before it looks at the array.
        waitFor = NoChain;
        if (node is ActionNode an)
        {
            isActionNode = true;
            var behaviour = an.ActionsBehaviour;
            if (behaviour != null)
            {
                actions = behaviour;
                var waits = new List<StateMachineObject>();
                // The member is tested under its accessor name, get_IsReadyToExit, because
                // reflection lists a property's getter as a method.
                if (behaviour is MultiActionsNodeBehaviour multi && Keeps(behaviour.GetType(), typeof(MultiActionsNodeBehaviour), "get_IsReadyToExit"))
                {
                    // Only continuous actions can hold the node back, so the others are dropped
                    // now and cost nothing per tick. Three actions with one continuous among them
                    // give a waitFor of length 1.
                    for (int i = 0; i < multi.ActionsCount; i++)
                        if (multi.GetAction(i) is { } step && step && step.Is(StateMachineObject.ContinuousActionKind)) waits.Add(step);
                }
                else if (behaviour is SingleActionNodeBehaviour single && Keeps(behaviour.GetType(), typeof(SingleActionNodeBehaviour), "get_IsReadyToExit"))
                {
                    if (single.Action is { } step && step && step.Is(StateMachineObject.ContinuousActionKind)) waits.Add(step);
                }
                else readyAsked = true;
                waitFor = waits.ToArray();
            }
        }

        var exits = node.NodeExitBehaviour;
        var found = new List<Choice>();
        if (exits != null) AddChoices(found, exits!);
        choices = found.ToArray();
    }

    static Leaf[] Take(List<Leaf> list)
    {
        // Copies before clearing, so that the constructor can reuse one list for the three passes
        // without a later pass changing an earlier array.
        var leaves = list.ToArray();
        list.Clear();
        return leaves;
    }

    enum Phase { Enter, Update, Exit }

    static int Bit(Phase pass) => pass switch
    {
        Phase.Enter => StateMachineObject.EnterHandler,
        Phase.Update => StateMachineObject.UpdateHandler,
        _ => StateMachineObject.ExitHandler,
    };

    static string Method(Phase pass) => pass switch { Phase.Enter => "OnEnter", Phase.Update => "OnUpdate", _ => "OnExit" };

    /// <summary>
    /// Copies the chain rather than extending it, because siblings share the array they were given.
    /// A condition of transition T under exit X of behaviour B gets [B, X, T], while T's own
    /// ResetWaiting leaf keeps [B, X].
    /// </summary>
    static StateMachineObject[] With(StateMachineObject[]? chain, StateMachineObject container)
    {
        var longer = new StateMachineObject[(chain?.Length ?? 0) + 1];
        chain?.CopyTo(longer, 0);
        longer[^1] = container;
        return longer;
    }

    // What handing the pass to element e reaches: a live element that handles it, or what its own handling
    // passes it on to.
    static void Add(List<Leaf> list, StateMachineObject? e, Phase pass, StateMachineObject[]? chain)
    {
        // The Handlers bit is what later permits the unchecked cast to the handler interface in
        // Enter, Update and Exit. An element without the bit is dropped together with everything
        // below it.
        if (e == null || (e.Handlers & Bit(pass)) == 0) return;
        var kind = e.GetType();
        var name = Method(pass);
        switch (e)
        {
            case SingleNodeExitBehaviour single when Keeps(kind, typeof(SingleNodeExitBehaviour), name):
                Add(list, single.NodeExit, pass, With(chain, e));
                return;
            case MultiNodeExitBehaviour multi when Keeps(kind, typeof(MultiNodeExitBehaviour), name):
            {
                var inner = With(chain, e);
                for (int i = 0; i < multi.NodeExitsCount; i++) Add(list, multi.GetNodeExit(i), pass, inner);
                return;
            }
            case MultiTransitionsNodeExit multi when Keeps(kind, typeof(MultiTransitionsNodeExit), name):
            {
                var inner = With(chain, e);
                for (int i = 0; i < multi.TransitionsCount; i++) Add(list, multi.GetTransition(i), pass, inner);
                return;
            }
            case ConditionalTransition transition when Keeps(kind, typeof(ConditionalTransition), name):
            {
                // The transition's reset is listed before its conditions, so on enter and exit it
                // runs ahead of their handlers. The update pass has no reset.
                if (pass != Phase.Update) list.Add(new Leaf { Element = e, Chain = chain, Kind = LeafKind.ResetWaiting });
                var inner = With(chain, e);
                for (int i = 0; i < transition.ConditionsCount; i++)
                {
                    var c = transition.GetCondition(i);
                    // Secondary conditions are left out of the enter pass only; they still get
                    // update and exit.
                    if (pass == Phase.Enter && c is not null && c.Is(StateMachineObject.SecondaryConditionKind)) continue;
                    Add(list, c, pass, inner);
                }
                return;
            }
            case MultiActionsNodeBehaviour multi when Keeps(kind, typeof(MultiActionsNodeBehaviour), name):
            {
                var inner = With(chain, e);
                for (int i = 0; i < multi.ActionsCount; i++) Add(list, multi.GetAction(i), pass, inner);
                return;
            }
            case SingleActionNodeBehaviour single when Keeps(kind, typeof(SingleActionNodeBehaviour), name):
                Add(list, single.Action, pass, With(chain, e));
                return;
            default:
                // Reached by plain elements, by containers that override this handler, and by
                // container kinds without a case above. Nothing below the element is listed, since
                // its own handler passes the call on.
                list.Add(new Leaf { Element = e, Chain = chain, Kind = LeafKind.Handler });
                return;
        }
    }

    /// <summary>
    /// Used for node exits as well as exit behaviours, which works because both name the method
    /// alike.
    /// </summary>
    const string Choose = nameof(NodeExitBehaviour.GetSatisfiedTransition);

    void AddChoices(List<Choice> found, NodeExitBehaviour behaviour)
    {
        var kind = behaviour.GetType();
        if (behaviour is MultiNodeExitBehaviour multi && Keeps(kind, typeof(MultiNodeExitBehaviour), Choose))
        {
            for (int i = 0; i < multi.NodeExitsCount; i++)
                if (multi.GetNodeExit(i) is { } exit && exit) AddChoices(found, exit, null);
        }
        else if (behaviour is SingleNodeExitBehaviour single && Keeps(kind, typeof(SingleNodeExitBehaviour), Choose))
        {
            if (single.NodeExit is { } exit && exit) AddChoices(found, exit, null);
        }
        else found.Add(new Choice { Element = behaviour, Kind = ChoiceKind.AskBehaviour });
    }

    static void AddChoices(List<Choice> found, NodeExit exit, StateMachineObject[]? chain)
    {
        var kind = exit.GetType();
        // The exit joins the chain of its transitions, but an AskExit choice keeps the outer
        // chain, because Satisfied tests the element itself separately.
        var inner = With(chain, exit);
        if (exit is MultiTransitionsNodeExit multi && Keeps(kind, typeof(MultiTransitionsNodeExit), Choose))
        {
            for (int i = 0; i < multi.TransitionsCount; i++)
                if (multi.GetTransition(i) is { } t && t) found.Add(ChoiceOf(t, inner));
        }
        else if (exit is SingleTransitionNodeExit single && Keeps(kind, typeof(SingleTransitionNodeExit), Choose))
        {
            if (single.TransitionsCount > 0 && single.GetTransition(0) is { } t && t) found.Add(ChoiceOf(t, inner));
        }
        else found.Add(new Choice { Element = exit, Chain = chain, Kind = ChoiceKind.AskExit });
    }

    static Choice ChoiceOf(Transition t, StateMachineObject[] chain)
    {
        // A transition that isn't of the conditional kind holds at once. A ConditionalTransition
        // with the stock getter is evaluated through Satisfied(), and one with its own getter, or
        // another conditional class, is asked through IsSatisfied.
        var kind = !t.Is(StateMachineObject.ConditionalTransitionKind) ? ChoiceKind.Always
            : t is ConditionalTransition && Keeps(t.GetType(), typeof(ConditionalTransition), "get_IsSatisfied") ? ChoiceKind.Conditional
            : ChoiceKind.Asked;
        return new Choice { Element = t, Chain = chain, Target = NodeLayer.TargetNode(t), Kind = kind };
    }

    // ---- running

    bool Edited => Graph.Edits != Version;

    /// The graph was edited since the plan was built.
    public bool Stale => Graph.Edits != Version;

    static bool Live(StateMachineObject[]? chain)
    {
        // A null chain means that nothing lies between the node and the element, so there is
        // nothing to test.
        if (chain is null) return true;
        for (int i = 0; i < chain.Length; i++) if (!chain[i]) return false;
        return true;
    }

    public void Enter(Transition? transition)
    {
        var leaves = enter;
        for (int i = 0; i < leaves.Length; i++)
        {
            ref readonly var l = ref leaves[i];
            // Edited is read again for each leaf because the previous handler may have edited the
            // graph. While it is false, the chain walk is skipped. Leaves come from the plan as
            // built, so an element added during the pass isn't reached until a new plan is made.
            if (Edited && !Live(l.Chain)) continue;
            var e = l.Element;
            switch (l.Kind)
            {
                case LeafKind.Handler: if (e) Unsafe.As<IOnEnterHandler>(e).OnEnter(transition); break;
                case LeafKind.ResetWaiting: if (e) Unsafe.As<ConditionalTransition>(e).ResetWaiting(); break;
                default: Unsafe.As<IOnEnterHandler>(e).OnEnter(transition); break;
            }
        }
    }

    public void Update()
    {
        // The time is noted before any handler runs, as in ActionNode.OnUpdate, so handlers that
        // read LastTimeUpdated see the current step.
        if (stamp is not null) stamp.NoteUpdated();
        var leaves = update;
        for (int i = 0; i < leaves.Length; i++)
        {
            ref readonly var l = ref leaves[i];
            if (Edited && !Live(l.Chain)) continue;
            var e = l.Element;
            if (l.Kind == LeafKind.Handler) { if (e) Unsafe.As<IOnUpdateHandler>(e).OnUpdate(); }
            else Unsafe.As<IOnUpdateHandler>(e).OnUpdate();
        }
    }

    public void Exit(Transition? transition)
    {
        var leaves = exit;
        for (int i = 0; i < leaves.Length; i++)
        {
            ref readonly var l = ref leaves[i];
            if (Edited && !Live(l.Chain)) continue;
            var e = l.Element;
            switch (l.Kind)
            {
                case LeafKind.Handler: if (e) Unsafe.As<IOnExitHandler>(e).OnExit(transition); break;
                case LeafKind.ResetWaiting: if (e) Unsafe.As<ConditionalTransition>(e).ResetWaiting(); break;
                default: Unsafe.As<IOnExitHandler>(e).OnExit(transition); break;
            }
        }
    }

    /// Whether the node may be left: an action node waits for its continuous actions.
    public bool IsReady()
    {
        if (!isActionNode || actions is null) return true;
        // After an edit waitFor may no longer match the behaviour's actions, so the node is asked
        // directly instead.
        if (readyAsked || Edited) return Unsafe.As<ActionNode>(node).IsReadyToExit;
        var waits = waitFor;
        for (int i = 0; i < waits.Length; i++)
        {
            var w = waits[i];
            // A destroyed action is passed over and doesn't block the exit.
            if (w && !Unsafe.As<IContinuousAction>(w).IsReady) return false;
        }
        return true;
    }

    /// The first transition that holds, with its target node (absent when it leads to none).
    public Transition? Satisfied(out Node? target)
    {
        var list = choices;
        // List order is priority. With a conditional transition that fails followed by an
        // unconditional one, the second is returned, and nothing listed after it is tried.
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var c = ref list[i];
            if (Edited && (!Live(c.Chain) || !c.Element)) continue;
            var e = c.Element;
            switch (c.Kind)
            {
                case ChoiceKind.Always: target = c.Target; return Unsafe.As<Transition>(e);
                case ChoiceKind.Conditional:
                    if (Unsafe.As<ConditionalTransition>(e).Satisfied()) { target = c.Target; return Unsafe.As<Transition>(e); }
                    break;
                case ChoiceKind.Asked:
                    if (Unsafe.As<IConditionalTransition>(e).IsSatisfied) { target = c.Target; return Unsafe.As<Transition>(e); }
                    break;
                case ChoiceKind.AskExit:
                {
                    var t = Unsafe.As<NodeExit>(e).GetSatisfiedTransition();
                    // An exit that gives null doesn't end the search; the next exit's choices
                    // follow.
                    if (t != null) { target = NodeLayer.TargetNode(t!); return t; }
                    break;
                }
                default:
                {
                    var t = Unsafe.As<NodeExitBehaviour>(e).GetSatisfiedTransition();
                    target = t != null ? NodeLayer.TargetNode(t!) : null;
                    return t;
                }
            }
        }
        target = null;
        return null;
    }

    // ---- which kinds keep their own handling

    static readonly Dictionary<(Type, Type, string), bool> kept = new();

    /// Whether the kind handles the member (by name) as the base kind does: no class between them declares it.
    static bool Keeps(Type kind, Type baseKind, string member)
    {
        if (!baseKind.IsAssignableFrom(kind)) return true;   // the base's own handling is not on the way
        if (kept.TryGetValue((kind, baseKind, member), out var keeps)) return keeps;
        keeps = true;
        const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Climbs from the kind up to, but not including, the base, so the base itself gives true.
        // The match is by name alone, which means an overload also counts as a change; that only
        // costs the shortcut. The suffix test finds explicit interface implementations, whose
        // names look like Namespace.IOnEnterHandler.OnEnter. A subclass of
        // MultiActionsNodeBehaviour that declares only OnUpdate gives false for OnUpdate and true
        // for OnEnter.
        for (var t = kind; t is not null && t != baseKind; t = t.BaseType)
            foreach (var m in t.GetMethods(Declared))
                if (m.Name == member || m.Name.EndsWith("." + member, StringComparison.Ordinal)) { keeps = false; break; }
        kept[(kind, baseKind, member)] = keeps;
        return keeps;
    }
}
