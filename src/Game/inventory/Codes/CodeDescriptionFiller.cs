using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Puts a generated code into an item's description (one of its format arguments).
public class CodeDescriptionFiller : Behaviour, IDescriptionStringProvider
{
    public string code = "";   // the key of the generated code
    public int length = 6;

    static CodesGenerator? generator;

    /// The scene's generator, found on first use and kept while it lives.
    public static CodesGenerator? Generator
    {
        get
        {
            if (generator == null) generator = EngineObject.FindFirst<CodesGenerator>();
            return generator;
        }
    }

    public string Value
    {
        get
        {
            var found = Generator;
            return found == null ? "" : found!.GetNumericCode(code, length);
        }
    }
}
