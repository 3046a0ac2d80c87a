using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// An optic on a weapon: whether zooming through it opens the sniper scope or the reflex view, its zoom steps
/// with a field of view each, and its overlay picture. A weapon's sight is its first enabled one, so content
/// chooses the sight in use by switching sights on and off.
public class GunSight : Behaviour
{
    public enum TYPE { None = 0, Sniper = 1, ReflexSight = 2 }

    /// One zoom step.
    [Serializable]
    public class Zoom
    {
        /// Degrees. For a reflex sight the first step's value is an offset added to the camera's field of view.
        public float fov = 90;
    }

    /// The overlay shown while zoomed through this sight.
    public Sprite? scopeView;
    /// The zoom steps; step 1 is the first entry.
    public List<Zoom> zooms = new();
    public TYPE type;
    public bool isEnabled = true;

    public TYPE Type => type;
    public Sprite? ScopeView => scopeView;
    public int ZoomStepCount => zooms.Count;
    public bool IsEnabled => isEnabled;

    /// The first step's field of view; 90 with an error line when there are no steps.
    public float DefaultFov
    {
        get
        {
            if (zooms.Count > 0 && zooms[0] is not null) return zooms[0].fov;
            Log.Error("There are no zooms");
            return 90;
        }
    }

    /// The field of view of step `i` (from 0); 90 with an error line for a step outside the list.
    public float this[int i]
    {
        get
        {
            if (i >= 0 && i < zooms.Count && zooms[i] is not null) return zooms[i].fov;
            Log.Error("There are no zoom " + i);
            return 90;
        }
    }

    /// Content calls it, for example when an optic is mounted.
    public void SetState(bool state) => isEnabled = state;
}
