using System.Reflection;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;

namespace Fallow.Game;

/// The state saver of a character placed by the designer, which must stay the same scene object: on every save
/// the states of its parts go under its key, and on load they are put back into the same object.
public class NPCStateSaver : Behaviour, IEnableHandler
{
    /// Prefix of the save key.
    public const string Prefix = "NPC State: ";

    /// A transform whose children also hold state providers.
    public Transform? root;
    /// The character id.
    public string key = "";

    public string Key => key;

    /// Stores the states of the character's parts under its key.
    public void SaveState() => PlayerSaveManager.AddSave(Prefix + key, new StateHolder(Object, root == null ? null : root));

    /// Puts saved states back into the character's parts, when there are any (a value of another kind: an error
    /// line, and the parts keep theirs).
    public void LoadState()
    {
        if (!PlayerSaveManager.TryLoad(Prefix + key, nameof(NPCStateSaver), out StateHolder holder)) return;
        holder.RestoreTo(Object, root == null ? null : root);
    }

    /// Tells every AI-enable handler of the character and its children, inactive ones included.
    public void EnableAI()
    {
        foreach (var handler in GetAllInChildren<IEnableAIHandler>(includeInactive: true)) handler.EnableAI();
    }

    public void OnObjectEnabled() => EnableAI();

    /// The saved states of a fixed character's parts.
    [StoreRecord]
    public class StateHolder
    {
        public List<State> states = new();

        public StateHolder() { }

        /// A state for every provider among the object and its children, then among `root` and its children.
        public StateHolder(SceneObject obj, Transform? root)
        {
            Collect(obj.GetAllInChildren<INPCStateProvider>(includeInactive: true));
            if (root != null) Collect(root!.Object.GetAllInChildren<INPCStateProvider>(includeInactive: true));
        }

        void Collect(List<INPCStateProvider> providers)
        {
            foreach (var provider in providers)
            {
                if (provider is not Component)
                {
                    Log.Error("Provider should be component");
                    states.Add(new State());
                    continue;
                }
                states.Add(new State(provider.GetType().FullName ?? "", FieldJson.Write(provider.GetState())));
            }
        }

        /// Hands each saved state to its provider: a component of that type on the object itself, else the first
        /// among `root` and its children. Answers whether any state found no provider.
        public bool RestoreTo(SceneObject obj, Transform? root)
        {
            bool skipped = false;
            foreach (var state in states ?? new())
            {
                if (state is null) { skipped = true; continue; }
                var type = ProviderType(state.componentName);
                if (type is null)
                {
                    Log.Error($"A saved character state is skipped: no state provider is named {state.componentName}");
                    skipped = true;
                    continue;
                }
                var provider = obj.Get(type) as INPCStateProvider;
                if (provider is null && root != null) provider = root!.Object.GetAllInChildren<INPCStateProvider>(includeInactive: true).FirstOrDefault(type.IsInstanceOfType);
                if (provider is not Behaviour host) { skipped = true; continue; }
                host.StartRoutine(provider.RestoreState(state));
            }
            return skipped;
        }
    }

    /// One provider's saved state: its component type and its state record as field JSON.
    [StoreRecord]
    public class State
    {
        /// The provider's full type name.
        public string? componentName;
        /// The state record, as field JSON.
        public string? state;

        public State() { }
        public State(string componentName, string state) { this.componentName = componentName; this.state = state; }

        /// The record read from the text; the default with an error line when it can't be read.
        public T? GetState<T>() => FieldJson.Read<T>(state);

        public bool GetState<T>(out T? value)
        {
            value = GetState<T>();
            return value is not null;
        }
    }

    // Only the game's own state providers can be named: a saved name never reaches any other type.
    static readonly Dictionary<string, Type> providerTypes = typeof(NPCStateSaver).Assembly.GetTypes()
        .Where(t => typeof(INPCStateProvider).IsAssignableFrom(t) && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.FullName is not null)
        .ToDictionary(t => t.FullName!, StringComparer.Ordinal);

    /// The game's state provider component of that full name, or none.
    public static Type? ProviderType(string? componentName)
        => componentName is not null && providerTypes.TryGetValue(componentName, out var t) ? t : null;
}
