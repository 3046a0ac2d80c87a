/*
 * Fixes a parameter's id, kind and starting values at construction; with no setters, they stay
 * constant afterwards.
 */
namespace Fallow.Engine.Animation;

/// One named parameter of a controller with its starting value.
public sealed class ControllerParameter
{
    public ControllerParameter(string name, ParameterKind kind, float defaultFloat = 0, int defaultInt = 0, bool defaultBool = false)
    {
        // AnimatorController indexes parameters by this hash; on a duplicate, the first listed
        // wins.
        Name = name; Hash = AnimationHash.Of(name); Kind = kind;
        // Stored whatever the kind; nothing here checks they match.
        DefaultFloat = defaultFloat; DefaultInt = defaultInt; DefaultBool = defaultBool;
    }

    public string Name { get; }
    /// AnimationHash.Of(Name).
    public int Hash { get; }
    public ParameterKind Kind { get; }
    public float DefaultFloat { get; }
    public int DefaultInt { get; }
    public bool DefaultBool { get; }
}
