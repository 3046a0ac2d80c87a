using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's breathing: the looping breath on this object's sound source gets its volume and pitch from
/// the player's health each frame (louder and higher as health falls, by the designer's curves), and is
/// silent while the player is dead. Whether the breath plays at all is the source's own setting.
public class BreathHandler : Behaviour
{
    SoundSource? source;
    /// Volume by health fraction 0..1.
    public Curve volumeOverHP = Curve.Constant(0, 1, 1);
    /// Pitch by health fraction 0..1.
    public Curve pitchOverHP = Curve.Constant(0, 1, 1);

    public SoundSource? Source => source == null ? null : source;

    protected override void OnWake() => source = Get<SoundSource>();

    protected override void OnFrame()
    {
        var player = Player.Instance;
        if (player == null || source == null) return;
        var health = player!.DamageHandler;
        // Without a maximum there is no fraction to read: the breath keeps what it had.
        if (health == null || !(health!.MaxHealth > 0)) return;
        float f = health.CurrentHealth / health.MaxHealth;
        source!.Volume = health.IsAlive ? volumeOverHP.Evaluate(f) : 0f;
        source.Pitch = pitchOverHP.Evaluate(f);
    }
}
