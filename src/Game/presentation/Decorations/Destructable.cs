using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;

namespace Fallow.Game.Decorations;

/// A destructible object of the world: every damage source wears its health down to destruction, and the
/// designer's hooks hear of each hit and of the end. Its health is saved per object, so a broken object comes
/// back broken.
public class Destructable : Behaviour, IDestroyable, IFlameInteractionHandler, IDamagable
{
    /// The record saved under the object's key plus " destructable data".
    [StoreRecord]
    public sealed class DestructableSaveInfo
    {
        public float maxHealth;
        public float currentHealthPercent;
    }

    /// Suffix of the save key.
    public const string SaveSuffix = " destructable data";
    /// Below this many per cent of its health the object counts as destroyed.
    const float DestroyedPercent = 0.01f;

    /// Damage per degree of a flame's temperature.
    public float temperatureDamageScaler = 0.01f;
    public bool savable = true;
    public float maxHealth = 100;
    /// Health in per cent of maxHealth, 0 to 100: the stored form.
    public float currentHealthPercent = 100;
    public OnDecorationDamageVelmoEvent onDamage = new();
    public OnDecorationDestroyed onDestroyed = new();
    public Hook onLoadedAsDestroyed = new();
    public Hook onRespawn = new();

    SaveKey? id;
    bool idLooked;
    // Shots and blasts hand one hit to both entries of a receiver that has both, the hit entry first; the
    // health entry then skips that echo, so that one hit counts once.
    float echoDamage = float.NaN;
    int echoFrame = -1;
    Action? m_Save;

    /// The object's save key, found on first use.
    public SaveKey? Id
    {
        get
        {
            if (!idLooked) { id = Get<SaveKey>(); idLooked = true; }
            return id == null ? null : id;
        }
    }

    /// Health in points; setting it stores the per-cent form, clamped to 0..100. Without any maximum there is
    /// no health to have.
    public float HealthAmount
    {
        get => maxHealth > 0 ? maxHealth * currentHealthPercent / 100f : 0;
        set => currentHealthPercent = maxHealth > 0 && !float.IsNaN(value) ? Math.Clamp(value * 100f / maxHealth, 0, 100) : 0;
    }

    /// Destroyed: at or below 0.01 % of its health (the engine's own IsDestroyed means a deleted object).
    public bool IsBroken => currentHealthPercent <= DestroyedPercent;
    public bool IsDead => IsBroken;
    public OnDecorationDamageVelmoEvent OnDamage => onDamage;
    OnDecorationDestroyed IDestroyable.OnDestroyed => onDestroyed;

    protected override void OnStart()
    {
        EventManager.Instance.OnSaveGame += m_Save ??= Save;
        StartRoutine(LoadWhenReady());
    }

    protected override void OnDestroyed()
    {
        if (m_Save is not null) EventManager.Instance.OnSaveGame -= m_Save;
    }

    IEnumerator LoadWhenReady()
    {
        yield return ItemDatabase.WaitUntilReady($"{DisplayText}: no item database to wait for");
        Load();
    }

    /// A hit: ignored once destroyed; otherwise the health falls by the damage (a negative damage heals), the
    /// damage hook is raised and, when this hit destroyed it, the destroyed hook.
    public void GetDamage(float damage, Vector3 position, Sensors.DamageSensorDataProvider? dataProvider)
    {
        echoDamage = damage;
        echoFrame = GameTime.FrameCount;
        if (IsBroken || !float.IsFinite(damage)) return;
        HealthAmount -= damage;
        var provider = dataProvider == null ? null : dataProvider;
        onDamage.Invoke(damage, position, provider);
        if (IsBroken) onDestroyed.Invoke(damage, position, provider);
    }

    /// A flame's heat: its temperature scaled, at the flame's place.
    public void Interact(Flame flame, Sensors.DamageSensorDataProvider? dataProvider)
    {
        if (flame == null) return;
        GetDamage(temperatureDamageScaler * flame.Temperature, flame.Transform.Position, dataProvider);
    }

    /// Any damage type harms it; the hit is placed at the source, or at the object itself without one. The
    /// echo of a hit just taken through GetDamage is skipped.
    public void Damage(float amount, Transform? source, DamageInfo.DamageType type, Drelmak.TargetScript? provider)
    {
        if (echoFrame == GameTime.FrameCount && amount == echoDamage)
        {
            echoFrame = -1;
            return;
        }
        var position = source != null ? source!.Position : Transform.Position;
        Sensors.DamageSensorDataProvider? data = null;
        if (provider != null)
        {
            var found = provider!.Get<Sensors.DamageSensorDataProvider>();
            if (found != null) data = found;
        }
        GetDamage(amount, position, data);
    }

    /// Whole again, and the respawn hook told.
    public void Restore()
    {
        currentHealthPercent = 100;
        onRespawn.Invoke();
    }

    /// Stores health and maximum under the object's key; nothing without a key or when not savable.
    public void Save()
    {
        var key = Id;
        if (!savable || key == null) return;
        PlayerSaveManager.AddSave(key!.Key + SaveSuffix,
            FieldJson.Write(new DestructableSaveInfo { maxHealth = maxHealth, currentHealthPercent = currentHealthPercent }));
    }

    /// Takes the saved health back without any damage event; a saved destroyed state raises the loaded-as-
    /// destroyed hook. A record that can't be read, or holds a negative or non-finite value, leaves the object
    /// as it is, with one error line.
    public void Load()
    {
        var key = Id;
        if (!savable || key == null) return;
        string name = key!.Key + SaveSuffix;
        if (!PlayerSaveManager.TryLoad(name, nameof(Destructable), out string text)) return;
        if (!FieldJson.TryRead(text, out DestructableSaveInfo? info, out string? error) || info is null)
        {
            Log.Error($"{DisplayText}: the saved health can't be read: {error ?? "no record"}");
            return;
        }
        if (!float.IsFinite(info.maxHealth) || !float.IsFinite(info.currentHealthPercent) || info.maxHealth < 0 || info.currentHealthPercent < 0)
        {
            Log.Error($"{DisplayText}: the saved health {info.currentHealthPercent} % of {info.maxHealth} is not valid");
            return;
        }
        maxHealth = info.maxHealth;
        currentHealthPercent = Math.Min(info.currentHealthPercent, 100);
        if (IsBroken) onLoadedAsDestroyed.Invoke();
    }
}
