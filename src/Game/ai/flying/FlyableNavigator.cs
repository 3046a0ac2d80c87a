using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The single flying navigator, kept across scene loads. Nothing uses it yet.
public class FlyableNavigator : Behaviour
{
    static FlyableNavigator? navigator;

    public static FlyableNavigator? Navigator => navigator == null ? null : navigator;

    [RunAfterFirstScene]
    public static void Init()
    {
        var o = new SceneObject("Flyable navigator");
        KeepAcrossLoads(o);
        navigator = o.Add<FlyableNavigator>();
    }
}
