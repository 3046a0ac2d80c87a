/*
 * Checks scene objects whose active state is kept under a string key by EnablableObject. A state
 * set by key goes straight to the object if it is loaded, and otherwise into the player save,
 * where the object finds it when it starts. The tests build a small door tree, step the host so
 * that the door starts, and then compare its state and the names its probes recorded. Those names
 * go to one static list, which a test clears just before the action it measures.
 */
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.services;

public class MarkedObjectTests
{
    static readonly List<string> Told = new();

    sealed class EnableProbe : Behaviour, IEnableHandler
    {
        public void OnObjectEnabled() => Told.Add(Object.Name);
    }

    /// <summary>
    /// Builds a root, an active child and an inactive child, each with a probe, so a test can see
    /// which parts are told and in what order. The key is set after the component is added, so the
    /// saved state can only be looked up when the object starts, in the host step that follows.
    /// </summary>
    static EnablableObject Marked(string key, bool byDefault = true)
    {
        var o = new SceneObject("door " + key);
        o.Add<EnableProbe>();
        var child = new SceneObject("lock");
        child.Transform.SetParent(o.Transform, false);
        child.Add<EnableProbe>();
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(o.Transform, false);
        hidden.Add<EnableProbe>();
        hidden.SetActive(false);
        var m = o.Add<EnablableObject>();
        m.key = key;
        m.isActiveByDefault = byDefault;
        return m;
    }

    [Fact]
    public void A_state_set_by_key_acts_at_once_on_a_loaded_object_and_tells_its_active_parts()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var door = Marked("gate");
        host.Step();
        // Drops whatever was recorded while the door was built and started.
        Told.Clear();

        EnablableObject.SetObjectState("gate", false);
        Assert.False(door.Object.ActiveSelf);
        // The loaded door took the state directly, so nothing was written to the save.
        Assert.False(PlayerSaveManager.HasKey("Mark state gate"));

        EnablableObject.SetObjectState("gate", true);
        Assert.True(door.Object.ActiveSelf);
        Assert.Equal(new[] { "door gate", "lock" }, Told);   // own parts first; the inactive child is not told
    }

    [Fact]
    public void A_state_set_while_the_object_is_away_is_stored_and_applied_when_it_starts()
    {
        using var data = new TestData();
        EnablableObject.SetObjectState("bridge", false);
        // No object with this key is loaded, so the state goes to the save under the prefix "Mark
        // state " and the key.
        Assert.False(PlayerSaveManager.LoadSave<EnablableObject.ObjectState>("Mark state bridge")!.isEnabled);

        using var host = new HeadlessHost();
        var bridge = Marked("bridge");
        host.Step();
        Assert.False(bridge.Object.ActiveSelf);
        Assert.False(bridge.IsVisible);
    }

    [Fact]
    public void Marked_objects_are_restored_by_key_after_a_save()
    {
        using var data = new TestData();
        using (var host = new HeadlessHost())
        {
            var a = Marked("a");
            var b = Marked("b");
            host.Step();
            a.Object.SetActive(false);   // inactive marked objects still save
            EventManager.Instance.SaveGame();
        }
        // Reads the save again, so the second host can only get its states from what was really
        // stored.
        PlayerSaveManager.Reload();
        using (var host = new HeadlessHost())
        {
            Told.Clear();
            var a = Marked("a");
            var b = Marked("b");
            host.Step();
            Assert.False(a.Object.ActiveSelf);
            Assert.True(b.Object.ActiveSelf);
            // Door a was restored as inactive, so its parts are not told; door b tells itself and
            // its active child.
            Assert.Equal(new[] { "door b", "lock" }, Told);
        }
    }

    [Fact]
    public void An_empty_key_ignores_saved_state_and_a_load_does_not_wake_an_inactive_object()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        // This is the name an empty key would produce, so the object would be switched off if
        // empty keys were looked up at all.
        PlayerSaveManager.AddSave("Mark state ", new EnablableObject.ObjectState { isEnabled = false });
        var plain = Marked("");
        var door = Marked("door");
        host.Step();
        Assert.True(plain.Object.ActiveSelf);

        EnablableObject.SetObjectState("door", false);
        // Overwrites the stored state with enabled while the door itself is inactive, so the load
        // meets a saved state that disagrees with the object.
        PlayerSaveManager.AddSave("Mark state door", new EnablableObject.ObjectState { isEnabled = true });
        Told.Clear();
        EventManager.Instance.LoadGame();
        Assert.False(door.Object.ActiveSelf);
        Assert.Equal(new[] { "door ", "lock" }, Told);   // only the active plain object is told
    }
}
