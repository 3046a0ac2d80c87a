using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A code fixed by the designer.
public class CodeHolder : Behaviour, ICodeProvider
{
    public string code = "";

    public string Code => code;
}
