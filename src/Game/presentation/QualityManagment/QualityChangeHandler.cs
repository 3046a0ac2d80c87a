using Fallow.Engine.Scene;

namespace Fallow.Game.QualityManagment;

/// A designer notification with one on/off argument.
public sealed class QualityLevelEvent : Hook<bool> { }

/// One graphics level's switch: told true when its level is chosen, false otherwise.
public sealed class QualityLevelChangeHandler
{
    public QualityLevelEvent onChanged = new();
    public QualityLevelEvent OnChanged => onChanged;
}

/// Switches scene content by graphics level: one entry per level, in level order.
public sealed class QualityChangeHandler : Behaviour
{
    public List<QualityLevelChangeHandler?> onQualityChanged = new();

    protected override void OnEnabled() => ChangeQuality(QualityManager.GraphicsLevel);

    /// Turns every entry off, then the level's entry on (a level past the list turns the last on, a negative one
    /// the first), so at most one is on.
    public void ChangeQuality(int level)
    {
        if (onQualityChanged.Count == 0) return;
        foreach (var entry in onQualityChanged) if (entry != null) entry.onChanged.Invoke(false);
        var chosen = onQualityChanged[Math.Clamp(level, 0, onQualityChanged.Count - 1)];
        if (chosen != null) chosen.onChanged.Invoke(true);
    }
}
