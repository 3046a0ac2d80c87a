namespace Fallow.Game;

/// The record of one shot, passed by value from the firing weapon to the shot resolver.
public struct Bullet
{
}
