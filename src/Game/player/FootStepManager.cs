using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Rendering;

namespace Fallow.Game;

/// The scene's footstep table: surface types with their clips, the ground textures that mean them and a
/// random pitch range, and a pitch factor over the walking speed. Chooses the clip and pitch of one step and
/// finds the strongest terrain layer at a point.
public class FootStepManager : Singleton<FootStepManager>
{
    /// One kind of ground and how it sounds.
    [Serializable]
    public class SurfaceType
    {
        /// Lowest and highest random pitch.
        public Vector2 RandomPitch = new(1, 1.5f);
        public bool Foldout = true;
        public bool SoundsFoldout = true;
        public bool TexturesFoldout = true;
        /// For the designer.
        public string SurfaceName = "";
        /// The clips; `GetClip` reorders them so the clip played last sits first.
        public List<SoundClip?> Sounds = new();
        /// Ground textures that mean this surface.
        public List<Texture?> Textures = new();
    }

    /// Pitch factor over the walking speed (units per 30th of a second).
    public Curve pitchScalerOverSpeed = Curve.Linear(0, 1, 10, 3);
    /// A surface's index in this list is its number.
    public List<SurfaceType> surfaceTypes = new();

    /// Where the random draws come from; tests seed it.
    public Random Random { get; set; } = new();

    /// The clip and pitch of one step on the surface numbered `id`, or, for a negative id, on the first
    /// surface with clips that lists the texture. None, with pitch 0, when no surface answers.
    public SoundClip? GetClip(int id, Texture? texture, float speed, out float pitch)
    {
        pitch = 0;
        SurfaceType? surface = null;
        // A number outside the list names no surface.
        if (id >= 0) surface = id < surfaceTypes.Count ? surfaceTypes[id] : null;
        else if (texture != null) surface = SurfaceOf(texture);
        if (surface is null) return null;

        var sounds = surface.Sounds;
        int n = sounds.Count;
        if (n == 0) return null;
        var range = surface.RandomPitch;
        pitch = (range.X + Random.NextSingle() * (range.Y - range.X)) * GameTime.Scale * pitchScalerOverSpeed.Evaluate(speed);
        if (n > 1)
        {
            // The clip played last sits at index 0 and is never drawn again next time.
            int i = Random.Next(1, n);
            (sounds[0], sounds[i]) = (sounds[i], sounds[0]);
        }
        return sounds[0];
    }

    SurfaceType? SurfaceOf(Texture texture)
    {
        foreach (var surface in surfaceTypes)
        {
            if (surface is null || surface.Sounds.Count == 0) continue;
            foreach (var t in surface.Textures)
                if (ReferenceEquals(t, texture)) return surface;
        }
        return null;
    }

    /// The index of the terrain layer with the greatest weight under the point (the first on ties, 0 when
    /// there are no layers or weights), or -1 without terrain data. Beyond the terrain's edge the nearest cell
    /// counts.
    public static int GetTerrainTextureId(Vector3 position, Terrain terrain)
    {
        var data = terrain == null ? null : terrain.Data;
        if (data == null) return -1;
        var f = terrain!.ToFractions(position);
        return data.StrongestLayerAt(f.X, f.Y);
    }
}
