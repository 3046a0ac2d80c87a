using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A code drawn once per game under its key by the scene's code generator.
public class RandomCodeProvider : Behaviour, ICodeProvider
{
    public string key = "";
    public int length = 6;

    public string Code
    {
        get
        {
            var generator = CodeDescriptionFiller.Generator;
            return generator == null ? "" : generator!.GetNumericCode(key, length);
        }
    }
}
