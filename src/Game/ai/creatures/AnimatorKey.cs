using Fallow.Engine.Animation;

namespace Fallow.Game;

/// An animator parameter's name whose id is computed on first use (a later change of the name is not seen).
public class AnimatorKey
{
    public string? name;
    bool initialized;
    int hash;

    public AnimatorKey() { }
    public AnimatorKey(string name) => this.name = name;

    public string? Name { get => name; set => name = value; }

    public int Hash
    {
        get
        {
            if (!initialized)
            {
                hash = AnimationHash.Of(name);
                initialized = true;
            }
            return hash;
        }
    }

    public bool IsAssigned => !string.IsNullOrEmpty(name);
}
