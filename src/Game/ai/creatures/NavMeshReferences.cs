namespace Fallow.Game;

/// A navigation agent type chosen by the designer.
public class NavMeshTypeReference
{
    public int type;
    public int Type { get => type; set => type = value; }
}

/// A navigation area mask chosen by the designer.
public class NavMeshAreaReference
{
    public int value = -1;
    public int Value { get => value; set => this.value = value; }
}
