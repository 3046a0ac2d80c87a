using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Broken pieces: each time the object is enabled its pieces are put back together, blown apart from its
/// centre with a breaking sound, and hidden one by one; the object itself goes through the framework's pooled
/// destroy once its life time is over and its sound has ended. Pieces are hidden rather than destroyed, so a
/// pooled debris object shows all of them again when it is reused.
public class zu_Debris : Behaviour
{
    /// Radius of the explosion push.
    public float Radius = 2;
    /// Strength of the explosion push.
    public float Force = 10;
    /// Upward modifier of the explosion push.
    public float UpForce = 1;
    public List<SoundClip?> Sounds = new();
    public float SoundMinPitch = 0.8f;
    public float SoundMaxPitch = 1.2f;
    /// Seconds until the debris object goes.
    public float LifeTime = 5;
    [Transient] public bool m_Destroy;
    [Transient] public SoundSource? m_Audio;
    [Transient] public Collider[] m_Colliders = Array.Empty<Collider>();
    /// Each piece's starting pose: "Position" (local position) and "Rotation" (local rotation).
    [Transient] public Dictionary<Collider, Dictionary<string, object>> m_PiecesInitial = new();
    // Raised at each enabling, so removals scheduled by an earlier enabling do nothing.
    int m_Generation;

    protected override void OnWake()
    {
        m_Audio = Get<SoundSource>();
        m_Colliders = Object.GetAllInChildren<Collider>(true).ToArray();
        foreach (var c in m_Colliders)
        {
            if (c.Object.Get<RigidBody>() == null) continue;
            var t = c.Transform;
            m_PiecesInitial[c] = new Dictionary<string, object> { ["Position"] = t.LocalPosition, ["Rotation"] = t.LocalRotation };
        }
    }

    protected override void OnEnabled()
    {
        m_Destroy = false;
        int generation = ++m_Generation;
        if (m_Audio != null) m_Audio.PlayOnWake = true;
        // The push divides by the time scale: none while the game stands still.
        bool push = GameTime.Scale > 0;
        float force = push ? Force / GameTime.Scale / zu_TimeUtility.AdjustedTimeScale : 0;
        var centre = Transform.Position;
        foreach (var c in m_Colliders)
        {
            if (c == null || !m_PiecesInitial.TryGetValue(c, out var pose)) continue;
            var piece = c.Object;
            if (!piece.ActiveSelf) piece.SetActive(true);
            var t = c.Transform;
            t.LocalPosition = (Vector3)pose["Position"];
            t.LocalRotation = (Quaternion)pose["Rotation"];
            var body = piece.Get<RigidBody>();
            if (body == null) continue;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            if (push) body.AddExplosionForce(force, centre, Radius, UpForce);
            float delay = zu_MathUtility.RandomInclusive(LifeTime * 0.5f, LifeTime * 0.95f);
            Timer.In(delay, () => RemovePiece(piece, generation));
        }
        Timer.In(LifeTime, () => { if (this && generation == m_Generation) m_Destroy = true; });
        if (m_Audio != null && Sounds.Count > 0)
        {
            m_Audio.Rolloff = Rolloff.Linear;
            m_Audio.Clip = Sounds[zu_MathUtility.Source.Next(Sounds.Count)];
            m_Audio.Pitch = zu_MathUtility.RandomInclusive(SoundMinPitch, SoundMaxPitch) * GameTime.Scale;
            m_Audio.Play();
        }
    }

    void RemovePiece(SceneObject piece, int generation)
    {
        if (piece == null || !this || generation != m_Generation) return;
        piece.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (m_Destroy && (m_Audio == null || !m_Audio.IsPlaying)) zu_Utility.Destroy(Object);
    }
}
