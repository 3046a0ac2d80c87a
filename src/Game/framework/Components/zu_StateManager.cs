using Fallow.Engine.Platform;

namespace Fallow.Game;

/// Switches a component's states by name, keeps their blocks, and after every change combines the presets of
/// the states that count over "Default", which always counts.
public class zu_StateManager
{
    protected zu_Component m_Component;
    protected List<zu_State> m_States;
    protected readonly Dictionary<string, int> m_StateIds = new(StringComparer.Ordinal);
    protected int m_DefaultId;
    protected int m_TargetId;

    public zu_StateManager(zu_Component component, List<zu_State> states)
    {
        m_Component = component;
        m_States = states;
        m_Component.RefreshDefaultState();
        for (int i = 0; i < m_States.Count; i++)
        {
            var state = m_States[i];
            state.StateManager = this;
            if (!m_StateIds.TryAdd(state.Name, i))
                Log.Warning($"Warning: {m_Component.GetType().Name} on '{m_Component.Object.Name}' has more than one state named: '{state.Name}'. Only the topmost one will be used.");
            state.Preset ??= new zu_ComponentPreset();
            if (state.TextAsset is not null) state.Preset.LoadFromTextAsset(state.TextAsset);
        }
        m_DefaultId = m_States.Count - 1;
        m_TargetId = m_DefaultId;
    }

    /// Switches the named state on or off, combines the presets and refreshes the component. Unknown names
    /// and switching "Default" off are ignored.
    public void SetState(string state, bool setEnabled = true)
    {
        if (!m_StateIds.TryGetValue(state, out int id)) return;
        m_TargetId = id;
        if (id == m_DefaultId && !setEnabled) return;
        m_States[id].Enabled = setEnabled;
        CombineStates();
        m_Component.Refresh();
    }

    /// Every state off, "Default" on, presets combined.
    public void Reset()
    {
        foreach (var state in m_States)
        {
            state.SetEnabledQuietly(false);
            RelaxBlockingList(state);
        }
        if (m_DefaultId >= 0 && m_DefaultId < m_States.Count)
        {
            m_States[m_DefaultId].SetEnabledQuietly(true);
            ImposeBlockingList(m_States[m_DefaultId]);
        }
        m_TargetId = m_DefaultId;
        CombineStates();
    }

    /// Applies, from the bottom of the list up, the default preset and every state that is on, unblocked and
    /// has preset text; the state nearest the top wins for the fields it names.
    public void CombineStates()
    {
        for (int i = m_States.Count - 1; i >= 0; i--)
        {
            var state = m_States[i];
            bool counts = i == m_DefaultId || (state.Enabled && !state.Blocked && state.TextAsset is not null);
            if (counts && state.Preset?.ComponentType is not null) zu_ComponentPreset.Apply(m_Component, state.Preset);
        }
    }

    /// Whether a state of that name is switched on (blocked or not).
    public bool IsEnabled(string state) => m_StateIds.TryGetValue(state, out int id) && m_States[id].Enabled;

    public void ImposeBlockingList(zu_State? blocker)
    {
        if (blocker?.StatesToBlock is null || m_States is null) return;
        foreach (int pos in blocker.StatesToBlock)
            if (pos >= 0 && pos < m_States.Count) m_States[pos].AddBlocker(blocker);
    }

    public void RelaxBlockingList(zu_State? blocker)
    {
        if (blocker?.StatesToBlock is null || m_States is null) return;
        foreach (int pos in blocker.StatesToBlock)
            if (pos >= 0 && pos < m_States.Count) m_States[pos].RemoveBlocker(blocker);
    }

    public static bool AppPlaying() => true;
}
