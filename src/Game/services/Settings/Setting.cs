using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using Newtonsoft.Json;

namespace Fallow.Game;

/// One named user setting: its value and the listeners that follow it. The settings file keeps only the
/// value (member "Value"); reading the file sets it directly, without notifying or writing.
[StoreRecord]
[JsonObject(MemberSerialization.OptIn)]
public sealed class Setting<T>
{
    [JsonProperty("Value")] T settingValue = default!;
    List<Action<T>>? bindings;

    /// The value. Writing it, even with the value it already holds, notifies every listener and writes the
    /// settings file.
    public T Value
    {
        get => settingValue;
        set
        {
            settingValue = value;
            Notify();
            SettingsController.WriteSettings();
        }
    }

    /// Adds a listener and calls it at once with the current value. There is no removal: a listener bound to
    /// a scene object is dropped at the first change after that object is destroyed.
    public void SubscribeAndUpdate(Action<T> action)
    {
        bindings ??= new List<Action<T>>();
        bindings.Add(action);
        Call(action, settingValue);
    }

    void Notify()
    {
        if (bindings is null) return;
        bindings.RemoveAll(b => b is null || (b.Target is EngineObject o && !o));
        // By index: a listener may change this setting again, or subscribe, while the walk is under way.
        for (int i = 0; i < bindings.Count; i++) Call(bindings[i], settingValue);
    }

    static void Call(Action<T> action, T value)
    {
        try { action(value); }
        catch (Exception e) { Log.Error("Error while notifying about setting change " + e); }
    }
}
