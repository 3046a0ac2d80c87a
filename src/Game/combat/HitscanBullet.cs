using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A shot that resolves itself: spawned where the shot starts and pointing along it, it casts one ray when it
/// starts (and each time a pooled copy is enabled again), then stays at the hit as the bullet hole, on the
/// struck object, with impact effects, a sound and damage to the struck health component. The decal manager
/// removes old holes; health components remove the holes under them.
public class HitscanBullet : Behaviour
{
    /// Metres.
    public float Range = 100;
    /// Push given to a struck rigid body.
    public float Force = 100;
    public float Damage = 1;
    /// The by-name message sent when the hit has no health component.
    public string DamageMethodName = "Damage";
    /// When true, objects without a health component get no message.
    public bool RequireDamageHandler = true;
    /// Chance of spawning the spark effect.
    public float m_SparkFactor = 0.5f;
    public SceneObject? m_ImpactEffect;
    public SceneObject? m_DustEffect;
    public SceneObject? m_SparkEffect;
    public SceneObject? m_DebrisEffect;
    public List<SoundClip?> m_ImpactSounds = new();
    /// Pitch range (min, max) of the impact sound.
    public Vector2 SoundImpactPitch = new(1, 1.5f);
    /// Layers on which the hole is hidden and removed at once.
    public int[] NoDecalOnTheseLayers = Array.Empty<int>();
    /// Layers the ray can hit; the player's own shots switch to the bullet blockers.
    public int LayerMask = zu_Layer.Mask.IgnoreWalkThru;
    [Transient] public Transform? m_Source;
    [Transient] public SoundSource? m_Audio;
    [Transient] public Transform? m_Transform;
    [Transient] public Renderer? m_Renderer;
    [Transient] public bool m_Initialized;
    [Transient] public RayHit m_Hit;
    /// The health component of the last hit.
    public static DamageHandler? m_TargetDHandler;

    Timer.Callback? m_TryDestroy;

    protected override void OnWake()
    {
        m_Transform = Transform;
        m_Renderer = Get<Renderer>();
        m_Audio = Get<SoundSource>();
    }

    protected override void OnStart()
    {
        m_Initialized = true;
        DoHit();
    }

    protected override void OnEnabled()
    {
        if (m_Initialized) DoHit();
    }

    public void SetSource(Transform source) => m_Source = source;
    public void SetSender(Transform sender) => m_Source = sender;

    /// Resolves the shot from here along the forward axis.
    public void DoHit()
    {
        var origin = Transform.Position;
        var direction = Transform.Forward;
        if (m_Source != null && m_Source.Object.Layer == zu_Layer.LocalPlayer) LayerMask = zu_Layer.Mask.BulletBlockers;
        if (!Physics.Raycast(origin, direction, out m_Hit, Range, LayerMask))
        {
            zu_Utility.Destroy(Object);
            return;
        }
        var hit = m_Hit;
        var struck = hit.Transform!;

        // The hole sits on the struck object; on a scaled one it is placed again from world space so that it
        // keeps its own size.
        var scale = Transform.LocalScale;
        Transform.SetParent(struck, true);
        Transform.LocalPosition = struck.InverseTransformPoint(hit.Point);
        Transform.Rotation = Rotations.LookRotation(hit.Normal);
        if (struck.LossyScale == Vector3.One)
            Transform.Rotate(new Vector3(0, 0, zu_MathUtility.Source.Next(0, 360)));
        else
        {
            Transform.SetParent(null, true);
            Transform.LocalScale = scale;
            Transform.SetParent(struck, true);
        }

        var body = hit.RigidBody;
        // The push divides by the time scale: none while the game stands still.
        if (body != null && !body.IsKinematic && GameTime.Scale > 0)
            body.AddForceAtPosition(direction * Force / GameTime.Scale / zu_TimeUtility.AdjustedTimeScale, hit.Point);

        var at = Transform.Position;
        var facing = Transform.Rotation;
        if (m_ImpactEffect != null) zu_Utility.Instantiate(m_ImpactEffect, at, facing);
        if (m_DustEffect != null) zu_Utility.Instantiate(m_DustEffect, at, facing);
        if (m_SparkEffect != null && zu_MathUtility.RandomInclusive(0, 1) < m_SparkFactor) zu_Utility.Instantiate(m_SparkEffect, at, facing);
        if (m_DebrisEffect != null) zu_Utility.Instantiate(m_DebrisEffect, at, facing);

        if (m_ImpactSounds.Count > 0 && m_Audio != null)
        {
            m_Audio.Pitch = zu_MathUtility.RandomInclusive(SoundImpactPitch.X, SoundImpactPitch.Y) * GameTime.Scale;
            m_Audio.Clip = m_ImpactSounds[zu_MathUtility.Source.Next(m_ImpactSounds.Count)];
            m_Audio.Stop();
            m_Audio.Play();
        }

        m_TargetDHandler = DamageHandler.GetDamageHandlerOfCollider(hit.Collider);
        if (m_TargetDHandler != null && m_Source != null)
            m_TargetDHandler.Damage(new DamageInfo(Damage, m_Source, m_Source, DamageInfo.DamageType.Bullet));
        else if (!RequireDamageHandler)
            hit.Collider.Object.Message(DamageMethodName, Damage);

        if (m_Renderer != null && Array.IndexOf(NoDecalOnTheseLayers, struck.Object.Layer) >= 0)
        {
            m_Renderer.Enabled = false;
            TryDestroy();
            return;
        }
        if (m_Renderer != null) zu_DecalManager.Add(Object);
        else Timer.In(1, m_TryDestroy ??= TryDestroy);
    }

    /// Removes the hole once its sound has ended, looking again each second until then.
    public void TryDestroy()
    {
        if (!this || Object == null) return;
        if (m_Audio == null || !m_Audio.IsPlaying)
        {
            if (m_Renderer != null) m_Renderer.Enabled = true;
            zu_Utility.Destroy(Object);
            return;
        }
        Timer.In(1, m_TryDestroy ??= TryDestroy);
    }
}
