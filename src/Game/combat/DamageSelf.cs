using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A designer record of an amount of damage meant for the player's health; it does nothing by itself.
public class DamageSelf : Behaviour
{
    public float damage = 10;
    public FPPlayerDamageHandler? m_damageHandler;
}
