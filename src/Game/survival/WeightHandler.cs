namespace Fallow.Game;

/// The player's load state, following the inventory's weight notices: free, overloaded (no energy recovery)
/// or stuck (no recovery, no jumping, the motor's "Stuck" preset). A plain object made with the player.
public class WeightHandler
{
    public enum STATE { None = 0, Overload = 1, Stuck = 2 }

    /// The load-state notice.
    public delegate void ChangeState(STATE state);

    STATE state = STATE.None;
    Player? m_player;
    EnergyHandler? m_energyHandler;
    Action<float>? m_OnWeight;

    public STATE State => state;

    /// Listens to the inventory's weight notices until DeInit.
    public void Init(Player player, EnergyHandler energyHandler)
    {
        m_player = player;
        m_energyHandler = energyHandler;
        if (m_OnWeight is not null) EventManager.Instance.OnUpdatePlayerItemsWeight -= m_OnWeight;
        EventManager.Instance.OnUpdatePlayerItemsWeight += m_OnWeight ??= OnUpdateWeight;
    }

    public void DeInit()
    {
        if (m_OnWeight is not null) EventManager.Instance.OnUpdatePlayerItemsWeight -= m_OnWeight;
    }

    /// The load state for a carried weight: free up to the overload weight (80 % of the maximum), overloaded
    /// up to the maximum, stuck above it. Without an inventory the default maximum counts.
    public static STATE StateFor(float weight)
    {
        var inventory = Inventory.Instance;
        float max = inventory == null ? Inventory.DefaultMaxWeight : inventory!.MaxWeight;
        float overload = inventory == null ? Inventory.OverloadWeightOf(Inventory.DefaultMaxWeight) : inventory!.OverloadWeight;
        if (weight <= overload) return STATE.None;
        return weight <= max ? STATE.Overload : STATE.Stuck;
    }

    void OnUpdateWeight(float weight)
    {
        var next = StateFor(weight);
        if (next != state) SetState(next);
    }

    /// Moves to the state: the motor's "Stuck" preset and the energy recovery follow the change.
    public void SetState(STATE n_state)
    {
        var motor = m_player == null ? null : m_player!.FPController;
        switch (n_state)
        {
            case STATE.None:
                if (state == STATE.Stuck) SetStuck(motor, false);
                if (state != STATE.None) ChangeGrowth(Config.overloadEnergyDelta);
                break;
            case STATE.Overload:
                if (state == STATE.None) ChangeGrowth(-Config.overloadEnergyDelta);
                else if (state == STATE.Stuck) SetStuck(motor, false);
                break;
            case STATE.Stuck:
                if (state != STATE.Stuck) SetStuck(motor, true);
                if (state == STATE.None) ChangeGrowth(-Config.overloadEnergyDelta);
                break;
        }
        state = n_state;
        if (m_player != null) m_player!.SendChangeState(n_state);
    }

    static void SetStuck(FPController? motor, bool on)
    {
        if (motor != null) motor!.SetState("Stuck", on, false, false);
    }

    void ChangeGrowth(float delta)
    {
        if (m_energyHandler is not null) m_energyHandler.GrowthSpeed += delta;
    }
}
