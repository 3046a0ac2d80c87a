namespace Fallow.Game.Performance;

/// Told the device's performance rating, to switch slower AI cycles on at or above a level. No service sends it
/// yet.
public interface IBehaviourLevelChangeListener
{
    void UpdateBehaviour(float rating);
}
