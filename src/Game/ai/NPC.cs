namespace Fallow.Game;

/// A character the player talks to and trades with; an item holder for its stock.
public class NPC : ItemHolder
{
    /// The trader's price factor on its goods.
    public float markup = 1.1f;

    /// The trader's price factor; world-machine steps change it.
    public float Markup
    {
        get => markup;
        set => markup = value;
    }
}
