namespace Fallow.Engine.UI;

/// A picture's size in pixels, as the interface sees it (engine textures carry it).
public interface IUiTexture
{
    int Width { get; }
    int Height { get; }
}
