using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// Switches a window's drawing and input on or off, so that a hidden window neither draws nor takes input.
public static class Disabler
{
    /// The first canvas and the first hit tester under the object (inactive ones included) and every scroll
    /// view under it.
    public static void SetState(SceneObject? obj, bool state)
    {
        if (obj == null) return;
        var canvas = obj!.GetInChildren<Canvas>(true);
        if (canvas != null) canvas!.Enabled = state;
        var hitTester = obj.GetInChildren<CanvasHitTester>(true);
        if (hitTester != null) hitTester!.Enabled = state;
        foreach (var scroll in obj.GetAllInChildren<ScrollView>(true)) scroll.Enabled = state;
    }
}
