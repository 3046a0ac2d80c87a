using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Sets the volume of its sources from a curve over the hour of the game day.
public class TimeDependentSound : Behaviour
{
    /// Volume over the hour, 0 to 24.
    public Curve volumeOverTime = Curve.Linear(0, 1, 24, 1);
    [Transient] public List<SoundSource> sources = new();

    protected override void OnStart() => sources = GetAllInChildren<SoundSource>();

    protected override void OnFrame()
    {
        var clock = TimeCounter.Instance;
        if (clock == null) return;
        float volume = volumeOverTime.Evaluate((float)clock!.NormalizedTimeOfDay * 24f);
        foreach (var s in sources)
        {
            if (s == null) break;
            s.Volume = volume;
        }
    }
}

/// Switches its sound source off while the options window is open.
public class AudioDisabler : Behaviour
{
    public SoundSource? source;
    Action<bool>? m_Changed;

    protected override void OnStart()
    {
        if (source == null) source = Get<SoundSource>();
        UIManager.OnOpenOptionsMenu += m_Changed ??= OnMenuStateChanged;
    }

    protected override void OnDestroyed()
    {
        if (m_Changed is not null) UIManager.OnOpenOptionsMenu -= m_Changed;
    }

    public void OnMenuStateChanged(bool open)
    {
        if (source == null) return;
        source!.Enabled = !open;
    }
}

/// A sound source's fade-out settings; playing through it does nothing.
public class SmoothOutSound : Behaviour
{
    public float volumeDownSpeed = 1;
    SoundSource? source;
    bool looked;

    public SoundSource? Source
    {
        get
        {
            if (!looked) { source = Get<SoundSource>(); looked = true; }
            return source == null ? null : source;
        }
    }

    public void Play() { }
}
