using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The height of one row of a dialogue window's panel; a panel is as tall as its rows plus a margin.
public class DialogueStatementSizeProvider : Behaviour
{
    public float height = 30;

    public float Height { get => height; set => height = value; }
}
