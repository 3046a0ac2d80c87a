using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Saves the team relation table with the game and reads it back at every level-reload end. When it starts the
/// table is fresh from its asset, then the saved relations (if any) replace it.
public class TeamsInfoHolder : Behaviour
{
    /// The save-store key of the table.
    public const string SaveKey = "Teams info";

    Action? m_Save, m_Reload;

    protected override void OnStart()
    {
        TeamsInfo.Reset();
        EventManager.Instance.OnSaveGame += m_Save ??= Save;
        EventManager.Instance.OnLevelReloadEnd += m_Reload ??= Reload;
        Reload();
    }

    protected override void OnDestroyed()
    {
        if (m_Save != null) EventManager.Instance.OnSaveGame -= m_Save;
        if (m_Reload != null) EventManager.Instance.OnLevelReloadEnd -= m_Reload;
    }

    void Reload() => TeamsInfo.Info.Load(PlayerSaveManager.TryLoad(SaveKey, nameof(TeamsInfoHolder), out string text) ? text : null);

    void Save() => PlayerSaveManager.AddSave(SaveKey, TeamsInfo.Save());
}
