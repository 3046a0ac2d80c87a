using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Utility;

/// A designer hook that passes a flag.
public sealed class ShaderModelEvent : Hook<bool> { }

/// Tells designer hooks, once when it wakes, whether the graphics device reaches each shader level.
public class ShaderModelChecker : Behaviour
{
    public ShaderModelEvent shaderModel50 = new();
    public ShaderModelEvent shaderModel41 = new();
    public ShaderModelEvent shaderModel40 = new();
    public ShaderModelEvent shaderModel30 = new();
    public ShaderModelEvent shaderModel2X = new();

    protected override void OnWake()
    {
        int level = Engine.Platform.DeviceInfo.GraphicsShaderLevel;   // ten times the shader model
        shaderModel2X.Invoke(level >= 20);
        shaderModel30.Invoke(level >= 30);
        shaderModel40.Invoke(level >= 40);
        shaderModel41.Invoke(level >= 41);
        shaderModel50.Invoke(level >= 50);
    }
}
