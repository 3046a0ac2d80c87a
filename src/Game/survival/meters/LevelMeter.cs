using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// What the bleeding and toxicity meters share: the icon found by name, the difficulty factor, the level saved
/// under the meter's key, and the reload that waits for the item database, loads the level and starts the one
/// per-frame routine.
public abstract class LevelMeter : Behaviour
{
    /// Name of the meter's status icon.
    public string imageName = "";
    /// The level is loaded and the meter may act.
    [Transient] public bool updating;
    protected float difficultyScaller = Difficulty.Default;
    protected readonly StatusIcon icon = new();
    Routine? m_Update, m_Reloading;
    Action? m_Save, m_Reload;
    Action<bool>? m_Options;

    /// The save-store key of the level.
    protected abstract string SaveName { get; }
    /// The level; writing keeps it in bounds and refreshes the icon.
    protected abstract float Level { get; set; }
    /// The highest level.
    protected abstract float MaxLevel { get; }
    /// One frame of the meter.
    protected abstract void Step();
    /// Gives the icon the look of the current level.
    protected abstract void RefreshIcon();
    public abstract void OnOptionsStateChanged(bool open);

    public StatusIcon Icon => icon;
    public float DifficultyScaller => difficultyScaller;

    protected override void OnStart()
    {
        icon.Find(imageName);
        var events = EventManager.Instance;
        events.OnSaveGame += m_Save ??= Save;
        events.OnLevelReloadEnd += m_Reload ??= Reload;
        UIManager.OnOpenOptionsMenu += m_Options ??= OnOptionsStateChanged;
        Reload();
        Difficulty.Follow(OnDifficultyChanged);
    }

    protected override void OnDestroyed()
    {
        var events = EventManager.Instance;
        if (m_Save is not null) events.OnSaveGame -= m_Save;
        if (m_Reload is not null) events.OnLevelReloadEnd -= m_Reload;
        if (m_Options is not null) UIManager.OnOpenOptionsMenu -= m_Options;
    }

    public void OnDifficultyChanged(float value) => difficultyScaller = value;

    public void Save() => PlayerSaveManager.AddSave(SaveName, Level);

    /// The saved level; without the key, or with a value that is not a number from 0 to the maximum (one error
    /// line), 0.
    public void Load() => Level = PlayerSaveManager.TryLoad(SaveName, GetType().Name, 0f, MaxLevel, out float level) ? level : 0;

    /// Begins the reload routine again (at start and at every level-reload end); one still waiting for the
    /// item database gives way to it, so the level is loaded once.
    public void Reload()
    {
        if (m_Reloading is not null && !m_Reloading.IsDone) StopRoutine(m_Reloading);
        m_Reloading = StartRoutine(DoReload());
    }

    IEnumerator DoReload()
    {
        updating = false;
        yield return ItemDatabase.WaitUntilReady("No item database: the meter loads at once");
        Load();
        // At most one per-frame routine; one ended by the object's deactivation is begun again.
        if (m_Update is null || m_Update.IsDone) m_Update = StartRoutine(UpdateLoop());
        updating = true;
    }

    IEnumerator UpdateLoop()
    {
        while (true)
        {
            if (icon.Renew()) RefreshIcon();
            Step();
            yield return null;
        }
    }

    /// Hands the reused damage record, as a rate per second times the frame step, to the player's health.
    protected static void DealPerSecond(ref DamageInfo record, DamageInfo.DamageType type, float amount)
    {
        record.Type = type;
        record.Damage = amount * GameTime.Delta;
        var player = Player.Instance;
        var health = player == null ? null : player!.DamageHandler;
        if (health != null) health!.Damage(record);
    }
}
