namespace Fallow.Game.WorldMachine;

/// An item holder's identity chosen by the designer.
public class KeyReference
{
    public IDKeyPair? pair;

    public IDKeyPair? Pair => pair;
}
