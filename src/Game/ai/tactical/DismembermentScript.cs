using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// Swaps a body part's look when the character dies from a heavy hit on that part: the part's renderer takes
/// other materials, and an effect (a spray) may appear at a point of the part.
public class DismembermentScript : Behaviour, IAiDeathHandler
{
    public bool isEnabled = true;
    /// The part whose hit counts.
    public HitBox? myHitBox;
    /// More than this within the frame of death swaps the look.
    public float damageMinimum = 1;
    /// The materials the part takes.
    public Material?[] materialSet = Array.Empty<Material?>();
    /// Made at `effectSpawn` when set.
    public SceneObject? effect;
    public Renderer? myRenderer;
    public Transform? effectSpawn;
    public bool shouldParentEffectToSpawn;

    /// The character died: a heavy enough hit on the part this frame swaps its look.
    public void OnAIDeath()
    {
        if (!isEnabled || myHitBox == null || !(myHitBox!.damageTakenThisFrame > damageMinimum)) return;
        if (myRenderer != null) myRenderer!.SharedMaterials = materialSet;
        if (effect == null) return;
        var at = effectSpawn == null ? Transform : effectSpawn!;
        Spawn(effect!, at.Position, at.Rotation, shouldParentEffectToSpawn ? at : null);
    }

    // A character without a brain is told of its death only through its death handlers; a death from a loaded
    // save is no hit.
    void IAiDeathHandler.OnAiDied(bool isLoading)
    {
        if (!isLoading) OnAIDeath();
    }
}
