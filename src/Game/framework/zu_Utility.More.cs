using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Content;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

public static partial class zu_Utility
{
    /// Name of the global question that a pool manager answers with a pooled copy: template object, position
    /// and rotation in (`GlobalEventReturn<SceneObject, Vector3, Quaternion, SceneObject>`), the copy out.
    public const string PoolInstantiateEvent = "mox_PoolManager Instantiate";
    /// Name of the global event that hands an object and a delay in seconds to the pool manager
    /// (`GlobalEvent<SceneObject, float>`).
    public const string PoolDestroyEvent = "mox_PoolManager Destroy";

    static readonly Dictionary<int, int> m_UniqueIDs = new();

    public static float NaNSafeFloat(float value, float prevValue = 0) => zu_MathUtility.NaNSafeFloat(value, prevValue);
    public static Vector2 NaNSafeVector2(Vector2 vector, Vector2 prevVector = default) => zu_MathUtility.NaNSafeVector2(vector, prevVector);
    public static Vector3 NaNSafeVector3(Vector3 vector, Vector3 prevVector = default) => zu_MathUtility.NaNSafeVector3(vector, prevVector);
    public static Quaternion NaNSafeQuaternion(Quaternion quaternion, Quaternion prevQuaternion = default) => zu_MathUtility.NaNSafeQuaternion(quaternion, prevQuaternion);
    public static Vector3 SnapToZero(Vector3 value, float epsilon = 0.0001f) => zu_MathUtility.SnapToZero(value, epsilon);
    public static float SnapToZero(float value, float epsilon = 0.0001f) => zu_MathUtility.SnapToZero(value, epsilon);
    public static float ReduceDecimals(float value, float factor = 1000) => zu_MathUtility.ReduceDecimals(value, factor);
    public static Vector3 HorizontalVector(Vector3 value) => zu_3DUtility.HorizontalVector(value);

    /// Sets the object's own active flag.
    public static void Activate(SceneObject? obj, bool activate = true)
    {
        if (obj != null) obj!.SetActive(activate);
    }

    /// Whether the cursor is locked; locking hides it, unlocking shows it and sets it free.
    public static bool LockCursor
    {
        get => InputState.CursorLocked;
        set
        {
            InputState.CursorLocked = value;
            InputState.CursorVisible = !value;
        }
    }

    /// The first transform below `trans` (depth first, child order) whose name matches, ignoring case; with
    /// `subString` a name that contains the wanted one matches. Matches under inactive objects count only
    /// with `includeInactive`.
    public static Transform? GetTransformByNameInChildren(Transform? trans, string name, bool includeInactive = false, bool subString = false)
    {
        if (trans == null) return null;
        string wanted = name.ToLowerInvariant();
        foreach (var child in trans!.Children)
        {
            if (Matches(child.Object.Name, wanted, subString) && (includeInactive || child.Object.ActiveInHierarchy)) return child;
            var found = GetTransformByNameInChildren(child, name, includeInactive, subString);
            if (found != null) return found;
        }
        return null;
    }

    /// The nearest ancestor whose name matches, as `GetTransformByNameInChildren` matches.
    public static Transform? GetTransformByNameInAncestors(Transform? trans, string name, bool includeInactive = false, bool subString = false)
    {
        if (trans == null) return null;
        string wanted = name.ToLowerInvariant();
        for (var t = trans!; t.Parent != null; t = t.Parent!)
        {
            // The activity test is on the transform the step climbs from, not on the ancestor.
            if (Matches(t.Parent!.Object.Name, wanted, subString) && (includeInactive || t.Object.ActiveInHierarchy)) return t.Parent;
        }
        return null;
    }

    static bool Matches(string name, string wanted, bool subString)
    {
        string lower = name.ToLowerInvariant();
        return lower == wanted || (subString && lower.Contains(wanted, StringComparison.Ordinal));
    }

    /// The components of type T on the object of `t` and below it, active objects only.
    public static List<T> ChildComponentsToList<T>(Transform? t) where T : class
        => t == null ? new List<T>() : t!.Object.GetAllInChildren<T>(false);

    /// Shuffles in place: each index in turn swaps with a random one at or after it.
    public static void RandomizeList<T>(List<T> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            int j = zu_MathUtility.Source.Next(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// A random element (the type's default for an empty list); the list keeps its order.
    public static T RandomObject<T>(List<T> list)
    {
        if (list.Count == 0) return default!;
        var copy = new List<T>(list);
        RandomizeList(copy);
        return copy[0];
    }

    /// A random id not handed out before in this run.
    public static int UniqueID
    {
        get
        {
            while (true)
            {
                int id = zu_MathUtility.Source.Next(0, 1_000_000_000);
                if (m_UniqueIDs.TryAdd(id, 0)) return id;
                if (m_UniqueIDs.Count >= 1_000_000_000)
                {
                    m_UniqueIDs.Clear();
                    Log.Warning("Warning (mox_Utility.UniqueID) More than 1 billion unique IDs have been generated. This seems like an awful lot for a game client. Clearing dictionary and starting over!");
                }
            }
        }
    }

    public static void ClearUniqueIDs() => m_UniqueIDs.Clear();

    /// A whole number made from a position: |x·10000 + y·1000 + z·100|.
    public static int PositionToID(Vector3 position)
    {
        float sum = position.X * 10000f + position.Y * 1000f + position.Z * 100f;
        return (int)MathF.Abs(sum);
    }

    public static SceneObject? Instantiate(SceneObject original) => Instantiate(original, Vector3.Zero, Quaternion.Identity);

    public static SceneObject? Instantiate(Template template, Vector3 position, Quaternion rotation) => Instantiate(template.Root, position, rotation);

    /// A copy of the template object: the pool manager's answer while one exists and is enabled (absent when
    /// nothing listens), else a plain copy.
    public static SceneObject? Instantiate(SceneObject original, Vector3 position, Quaternion rotation)
    {
        if (PoolManagerReady)
            return GlobalEventReturn<SceneObject, Vector3, Quaternion, SceneObject?>.Send(PoolInstantiateEvent, original, position, rotation);
        return EngineObject.Spawn(original, position, rotation);
    }

    public static void Destroy(SceneObject? obj) => Destroy(obj, 0);

    // A manager on an inactive object has dropped its listeners as a disabled one has, so it counts as disabled.
    static bool PoolManagerReady
    {
        get
        {
            var manager = zu_PoolManager.Instance;
            return manager != null && manager!.IsActiveAndEnabled;
        }
    }

    /// Destroys the object after `t` seconds, or hands it to the pool manager while one exists and is enabled.
    public static void Destroy(SceneObject? obj, float t)
    {
        if (obj != null && PoolManagerReady)
        {
            GlobalEvent<SceneObject, float>.Send(PoolDestroyEvent, obj!, t);
            return;
        }
        EngineObject.Destroy(obj, t);
    }

    public static void PlayRandomSound(SoundSource? audioSource, List<SoundClip?>? sounds, Vector2 pitchRange)
        => zu_AudioUtility.PlayRandomSound(audioSource, sounds, pitchRange);

    public static void PlayRandomSound(SoundSource? audioSource, List<SoundClip?>? sounds)
        => zu_AudioUtility.PlayRandomSound(audioSource, sounds);
}

/// One random sound from a list.
public static class zu_AudioUtility
{
    /// Plays a random clip of the list once on the source, at a pitch that follows the time scale.
    public static void PlayRandomSound(SoundSource? audioSource, List<SoundClip?>? sounds, Vector2 pitchRange)
    {
        if (audioSource == null || sounds is null || sounds.Count == 0) return;
        var clip = sounds[zu_MathUtility.Source.Next(0, sounds.Count)];
        if (clip is null) return;
        float pitch = (pitchRange - Vector2.One).LengthSquared() < 1e-10f
            ? GameTime.Scale
            : (pitchRange.X + (float)zu_MathUtility.Source.NextDouble() * (pitchRange.Y - pitchRange.X)) * GameTime.Scale;
        audioSource!.Pitch = pitch;
        audioSource.PlayOneShot(clip);
    }

    public static void PlayRandomSound(SoundSource? audioSource, List<SoundClip?>? sounds) => PlayRandomSound(audioSource, sounds, Vector2.One);
}

/// The game-mode flags: the game always runs single-player, so it is always the master.
public class zu_Gameplay
{
    public static bool isMultiplayer = false;
    static bool m_IsMaster = true;

    public static bool isMaster
    {
        get => !isMultiplayer || m_IsMaster;
        set { if (isMultiplayer) m_IsMaster = value; }
    }
}

/// A range from `minValue` to `maxValue` kept ordered and inside the bounds `min` to `max`.
public struct RangedFloat
{
    public float min;
    public float max;
    public float minValue;
    public float maxValue;

    public RangedFloat(float min, float max, float minVal = 0, float maxVal = 0)
    {
        this.min = min;
        this.max = max;
        minValue = minVal;
        maxValue = maxVal;
        Check();
    }

    public float Min { readonly get => min; set => min = value; }
    public float Max { readonly get => max; set => max = value; }
    public float MinValue { readonly get => minValue; set { minValue = value; Check(); } }
    public float MaxValue { readonly get => maxValue; set { maxValue = value; Check(); } }

    public void Set(float minValueToBeSet, float maxValueToBeSet)
    {
        minValue = minValueToBeSet;
        maxValue = maxValueToBeSet;
        Check();
    }

    /// A uniform pick from `minValue` to `maxValue`, both ends possible.
    public readonly float Random => minValue + zu_MathUtility.Source.Next(0, (1 << 24) + 1) / (float)(1 << 24) * (maxValue - minValue);

    public readonly bool IsInRange(float value) => min <= value && value <= max;
    public readonly bool IsInValueRange(float value) => minValue <= value && value <= maxValue;

    /// Clamps both ends into the bounds, then orders them.
    public void Check()
    {
        if (minValue < min) minValue = min;
        else if (minValue > max) minValue = max;
        if (maxValue < min) maxValue = min;
        else if (maxValue > max) maxValue = max;
        if (minValue > maxValue) (minValue, maxValue) = (maxValue, minValue);
    }
}

public static class MathfHelper
{
    /// Keeps `digit` decimals of `f` and drops the rest, toward zero.
    public static void Round(ref float f, int digit)
    {
        float p = MathF.Pow(10f, digit);
        f = (int)(p * f) / p;
    }
}

public static class ApplicationExtention
{
    /// The application's version as a record.
    public static Version ApplicationVersion => new(Application.Version);
}

public static class CameraExtention
{
    /// The first camera on the object tagged "MainCamera" or below it, inactive ones included.
    public static Fallow.Engine.Rendering.Camera? GetDisabledMainCamera()
    {
        var tagged = EngineObject.FindAllWithTag("MainCamera", includeInactive: true);
        return tagged.Count == 0 ? null : tagged[0].GetInChildren<Fallow.Engine.Rendering.Camera>(true);
    }
}

public static class ListExtentions
{
    /// Shuffles any indexable list in place.
    public static void Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = zu_MathUtility.Source.Next(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
