namespace Fallow.Engine.Animation;

/// A state machine for animators, read from data: parameters, layers, states with their clips, transitions and
/// state behaviours. One controller is shared by every animator that uses it; animators keep their own values.
public sealed class AnimatorController
{
    readonly Dictionary<int, int> parameterIndex = new();

    internal AnimatorController(string name, List<ControllerParameter> parameters, List<ControllerLayer> layers)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
        for (int i = 0; i < parameters.Count; i++) parameterIndex.TryAdd(parameters[i].Hash, i);
        int global = 0;
        foreach (var layer in layers)
            foreach (var state in layer.States) state.GlobalIndex = global++;
        StateCount = global;
    }

    /// The resource path or name the controller was read from.
    public string Name { get; }
    public IReadOnlyList<ControllerParameter> Parameters { get; }
    public IReadOnlyList<ControllerLayer> Layers { get; }
    internal int StateCount { get; }

    /// Index of the parameter with that name id, or -1.
    public int ParameterIndex(int hash) => parameterIndex.TryGetValue(hash, out int i) ? i : -1;

    /// Every clip the controller's states play.
    public IEnumerable<AnimationClip> Clips()
    {
        var seen = new HashSet<AnimationClip>();
        foreach (var l in Layers)
            foreach (var s in l.States)
                if (s.Clip is not null && seen.Add(s.Clip)) yield return s.Clip;
    }

    /// Reads a controller from its JSON text; clips named by states are looked up in the file's own "clips" first,
    /// then through clipLookup (by resource path). Bad data gives error lines and is left out; unreadable text
    /// gives one error line and null.
    public static AnimatorController? Read(string json, string name, Func<string, AnimationClip?>? clipLookup = null)
        => AnimationJson.ReadController(json, name, name, clipLookup ?? AnimationAssets.LoadClip);

    public override string ToString() => Name;
}
