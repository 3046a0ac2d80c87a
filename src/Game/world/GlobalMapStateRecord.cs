using Fallow.Engine.Serialization;

namespace Fallow.Game;

/// A saved flag waiting for the next save: writes its one key at the next save broadcast and unregisters; a
/// level reload before that drops it, so a change undone by loading a game never reaches the store.
public abstract class GlobalMapStateRecord
{
    protected abstract string Key { get; }
    protected abstract bool Value { get; }

    /// Listens for the next save and for a reload, once each however often it is called.
    public void Register()
    {
        var hub = EventManager.Instance;
        hub.OnSaveGame -= Save;
        hub.OnSaveGame += Save;
        hub.OnLevelReloadStart -= Unsubscribe;
        hub.OnLevelReloadStart += Unsubscribe;
    }

    public void Save()
    {
        PlayerSaveManager.AddSave(Key, Value);
        EventManager.Instance.OnSaveGame -= Save;
    }

    public void Unsubscribe() => EventManager.Instance.OnSaveGame -= Save;
}

/// The keyed flag of a location object on the map.
public sealed class LocationStateRecord : GlobalMapStateRecord
{
    public string id = "";
    public bool state = true;
    protected override string Key => GlobalMapLocation.Key + id;
    protected override bool Value => state;
}
