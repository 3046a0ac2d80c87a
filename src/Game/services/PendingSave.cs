namespace Fallow.Game;

/// The hub events a change waiting for the next save listens to: that save writes it, while a level reload, a
/// return to the main menu or the game data cleared (a new game, a slot loaded) drops it, so a change made in a
/// game that was then left unsaved never reaches the next game's store. Joining twice listens once.
public static class PendingSave
{
    public static void Join(Action save, Action drop)
    {
        Leave(save, drop);
        var hub = EventManager.Instance;
        hub.OnSaveGame += save;
        hub.OnLevelReloadStart += drop;
        hub.OnGameExit += drop;
        PlayerSaveManager.DataCleared += drop;
    }

    public static void Leave(Action save, Action drop)
    {
        var hub = EventManager.Instance;
        hub.OnSaveGame -= save;
        hub.OnLevelReloadStart -= drop;
        hub.OnGameExit -= drop;
        PlayerSaveManager.DataCleared -= drop;
    }
}
