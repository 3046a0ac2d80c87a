using Fallow.Engine.Serialization;

namespace Fallow.Game;

/// A saved flag waiting for the next save: writes its one key at the next save broadcast and unregisters; a
/// level reload, a return to the menu or a slot loaded before that drops it, so a change undone by loading a
/// game never reaches the store.
public abstract class GlobalMapStateRecord
{
    protected abstract string Key { get; }
    protected abstract bool Value { get; }

    Action? m_Save, m_Drop;

    /// Listens for the next save and for the drops, once each however often it is called.
    public void Register() => PendingSave.Join(m_Save ??= Save, m_Drop ??= Unsubscribe);

    public void Save()
    {
        PlayerSaveManager.AddSave(Key, Value);
        Unsubscribe();
    }

    public void Unsubscribe() => PendingSave.Leave(m_Save ??= Save, m_Drop ??= Unsubscribe);
}

/// The keyed flag of a location object on the map.
public sealed class LocationStateRecord : GlobalMapStateRecord
{
    public string id = "";
    public bool state = true;
    protected override string Key => GlobalMapLocation.Key + id;
    protected override bool Value => state;
}
