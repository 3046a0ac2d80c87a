namespace Fallow.Game;

/// The player as the touch controls read it each frame: its bus and its gamepad reader, found on first use;
/// while there is no player it is looked for again at most once a second.
internal struct TouchPlayer
{
    SceneLookup<Player> m_Player;
    GamepadController? m_Gamepad;
    static readonly Func<Player?> s_Find = () => Player.Instance;

    public Player? Player => m_Player.Get(s_Find);

    public FPPlayerEventHandler? Bus
    {
        get
        {
            var player = Player;
            return player == null ? null : player!.FPPlayer;
        }
    }

    public GamepadController? Gamepad
    {
        get
        {
            if (m_Gamepad == null)
            {
                var player = Player;
                var found = player == null ? null : player!.Object.Get<GamepadController>();
                m_Gamepad = found == null ? null : found;
            }
            return m_Gamepad == null ? null : m_Gamepad;
        }
    }
}

/// What a move or look provider joins while it is enabled: its answer in one of the touch manager's axis
/// chains, and its lock on the event hub's input freeze.
internal struct AxisProviderHook
{
    zu_RawAxisEventHandler? m_Answer;
    Action<bool>? m_Lock;

    public void Join(HandlerChain<zu_RawAxisEventHandler> chain, zu_RawAxisEventHandler answer, Action<bool> setLock)
    {
        chain.Add(m_Answer ??= answer);
        EventManager.Instance.OnFreezeInput += m_Lock ??= setLock;
    }

    public void Leave(HandlerChain<zu_RawAxisEventHandler> chain)
    {
        if (m_Answer is not null) chain.Remove(m_Answer);
        EventManager.Instance.OnFreezeInput -= m_Lock;
    }
}
