namespace Fallow.Game;

/// A named text from content. Stands in for the engine's text asset until the resource loader provides one.
public sealed class TextAsset
{
    public string Name { get; }
    public string Text { get; }
    public TextAsset(string name, string text) { Name = name; Text = text; }
    public override string ToString() => Name;
}
