using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;

namespace Fallow.Game;

/// A marked object: its active state is saved under "Mark state " plus its key, and the world machine can set
/// it by key even while the object's scene is not loaded. Enabling it through its state tells every active
/// part that implements IEnableHandler.
public class EnablableObject : Behaviour
{
    static readonly List<EnablableObject> objects = new();

    /// Prefix of the record keys of marked objects.
    public const string ObjectStateKey = "Mark state ";

    public bool isActiveByDefault = true;   // the state used while nothing is saved
    public string key = "";                 // the save key; may be empty

    /// The saved record of one marked object.
    [StoreRecord]
    public class ObjectState
    {
        public bool isEnabled;
    }

    /// Every marked object that has started and not been destroyed, in start order.
    public static IReadOnlyList<EnablableObject> Objects => objects;

    /// The saved state when the key is not empty and the store holds one; otherwise (and, with an error line,
    /// when the saved value is no state) the default.
    public bool IsVisible
        => !string.IsNullOrEmpty(key) && PlayerSaveManager.TryLoad(ObjectStateKey + key, nameof(EnablableObject), out ObjectState state)
            ? state.isEnabled : isActiveByDefault;

    /// Sets the state of the marked object with that key: at once when it is loaded, else in the save store,
    /// where the object finds it when its scene next loads.
    public static void SetObjectState(string key, bool state)
    {
        var found = objects.FirstOrDefault(o => o.key == key);
        if (found != null)
        {
            found.Object.SetActive(state);
            if (state) found.EnableStep();
            return;
        }
        PlayerSaveManager.AddSave(ObjectStateKey + key, new ObjectState { isEnabled = state });
    }

    protected override void OnStart()
    {
        objects.Add(this);
        EventManager.Instance.OnSaveGame += Save;
        EventManager.Instance.OnLoadGame += LoadStep;
        LoadStep();
    }

    protected override void OnDestroyed()
    {
        objects.Remove(this);
        EventManager.Instance.OnSaveGame -= Save;
        EventManager.Instance.OnLoadGame -= LoadStep;
    }

    void LoadStep()
    {
        if (IsVisible) EnableStep();
        else Object.SetActive(false);
    }

    // Tells the active parts of the object and its descendants, the object's own first; nothing on an
    // inactive object.
    void EnableStep()
    {
        foreach (var handler in Object.GetAllInChildren<IEnableHandler>(includeInactive: false)) handler.OnObjectEnabled();
    }

    // The object's own flag is saved, whatever its parents say; an inactive marked object still saves.
    void Save() => PlayerSaveManager.AddSave(ObjectStateKey + key, new ObjectState { isEnabled = Object.ActiveSelf });
}
