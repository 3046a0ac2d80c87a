using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Raises its hooks when the renderer on its object becomes visible to a camera and when no camera sees it any more.
public class VisibilityChangedListener : Behaviour
{
    public Hook onBecameVisible = new();
    public Hook onBecameInvisible = new();

    Renderer? renderer;
    Action<Renderer, bool>? changed;

    public Hook OnObjectBecameVisible => onBecameVisible;
    public Hook OnOblectBecameInvisible => onBecameInvisible;

    protected override void OnEnabled()
    {
        renderer = Get<Renderer>();
        if (renderer != null) renderer!.VisibilityChanged += changed ??= Changed;
    }

    protected override void OnDisabled()
    {
        if (renderer != null && changed is not null) renderer!.VisibilityChanged -= changed;
        renderer = null;
    }

    void Changed(Renderer r, bool visible)
    {
        if (visible) onBecameVisible.Invoke();
        else onBecameInvisible.Invoke();
    }
}
