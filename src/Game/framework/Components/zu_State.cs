using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A named state of a framework component: a preset text that sets some of its public fields while the state
/// is on, and the positions of the states it blocks meanwhile.
public class zu_State
{
    /// The manager of the owning component; set when the manager is made.
    [Transient] public zu_StateManager? StateManager;
    /// The component type the state was made for.
    public string TypeName = "";
    /// Compared exactly.
    [NeverNull] public string Name = "";
    /// The preset text; a state without one only counts as the default state.
    public TextAsset? TextAsset;
    /// The parsed preset; for a default state without text, a snapshot of the component's values.
    [Transient] public zu_ComponentPreset? Preset;
    /// Positions in the owner's state list of the states this one blocks while it is on.
    public List<int> StatesToBlock = new();
    protected bool m_Enabled;
    protected List<zu_State>? m_CurrentlyBlockedBy;

    public zu_State() { }

    public zu_State(string typeName, string name, string? path = null, TextAsset? asset = null)
    {
        TypeName = typeName;
        Name = name;
        TextAsset = asset;
    }

    /// Switching on imposes the blocking list, switching off relaxes it (once the state has a manager).
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            m_Enabled = value;
            if (StateManager is null) return;
            if (value) StateManager.ImposeBlockingList(this);
            else StateManager.RelaxBlockingList(this);
        }
    }

    internal void SetEnabledQuietly(bool value) => m_Enabled = value;

    public bool Blocked => CurrentlyBlockedBy.Count > 0;
    public int BlockCount => CurrentlyBlockedBy.Count;
    public List<zu_State> CurrentlyBlockedBy => m_CurrentlyBlockedBy ??= new List<zu_State>();

    public void AddBlocker(zu_State blocker)
    {
        if (!CurrentlyBlockedBy.Contains(blocker)) CurrentlyBlockedBy.Add(blocker);
    }

    public void RemoveBlocker(zu_State blocker) => CurrentlyBlockedBy.Remove(blocker);

    public override string ToString() => Name;
}
