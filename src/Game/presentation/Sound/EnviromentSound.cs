using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Random ambient sounds at random intervals of game time: always when the object has no collider, else while
/// anything is inside its trigger.
public class EnviromentSound : Behaviour, ITriggerListener
{
    const int DelayCount = 50;

    [Transient] public Wait[]? delays;
    /// Set at start when the object has no active collider: the sounds then run without a trigger.
    public bool updateInAnyCase;
    public float minDelay = 2;
    public float maxDelay = 10;
    [Transient] public List<SoundSource> sources = new();

    // the ambient routine, started again whenever someone enters after the last one left: kept rather than made at
    // every start; it only ever ends by a stop, after which it is free to start again
    bool updateSound;
    AmbientLoop? loop;
    // Colliders inside the trigger: the sounds stop when the last one leaves, not at the first exit.
    readonly HashSet<Collider> inside = new(8, ReferenceEqualityComparer.Instance);

    /// Whether the ambient routine runs.
    public bool IsRunning => updateSound;

    Wait[] Delays
    {
        get
        {
            if (delays is not null) return delays;
            delays = new Wait[DelayCount];
            float low = Math.Min(minDelay, maxDelay), high = Math.Max(minDelay, maxDelay);
            for (int i = 0; i < DelayCount; i++) delays[i] = Wait.Seconds(low + zu_MathUtility.Source.NextSingle() * (high - low));
            return delays;
        }
    }

    protected override void OnStart()
    {
        sources = GetAllInChildren<SoundSource>();
        updateInAnyCase = GetInChildren<Collider>() == null;
        if (updateInAnyCase) StartSounds();
    }

    /// One of the sources, uniformly; none when there are none.
    public SoundSource? GetRandomSound()
    {
        if (sources.Count == 0) return null;
        var s = sources[zu_MathUtility.Source.Next(sources.Count)];
        return s == null ? null : s;
    }

    public void TriggerEntered(Collider other)
    {
        if (updateInAnyCase) return;
        inside.Add(other);
        if (!updateSound) StartSounds();
    }

    void StartSounds()
    {
        updateSound = true;
        Launch((loop ??= new AmbientLoop(this)).Restart(), UpdateSound);
    }

    public void TriggerExited(Collider other)
    {
        if (updateInAnyCase) return;
        inside.Remove(other);
        inside.RemoveWhere(c => c == null);
        if (inside.Count > 0 || !updateSound) return;
        StopRoutine(UpdateSound);
        updateSound = false;
    }

    const string UpdateSound = nameof(UpdateSound);

    /// Waits one of the drawn delays, plays a random source, and again, until stopped.
    sealed class AmbientLoop : IEnumerator
    {
        readonly EnviromentSound owner;
        Wait[]? waits;

        public AmbientLoop(EnviromentSound owner) => this.owner = owner;

        public object? Current { get; private set; }

        public AmbientLoop Restart() { waits = null; Current = null; return this; }

        public bool MoveNext()
        {
            if (waits is null) waits = owner.Delays;
            else
            {
                var s = owner.GetRandomSound();
                if (s != null) s!.Play();
            }
            Current = waits[zu_MathUtility.Source.Next(waits.Length)];
            return true;
        }

        public void Reset() => Restart();
    }
}

/// Marks an object's ambient sound settings; no behaviour of its own.
public class EnviromentSoundSettings : Behaviour { }

/// Marks a sound source that creatures can hear; no behaviour of its own.
public class AIAudioSensorDataProvider : Behaviour { }
