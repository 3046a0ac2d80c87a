using Fallow.Engine.Rendering;

namespace Fallow.Desktop.Tests;

/// Checks on screenshots: regions, colours and how two pictures differ.
internal static class Pictures
{
    /// The samples of the picture's rectangle [x0, x1) × [y0, y1), from the bottom left, that match.
    public static int Count(Texture2D shot, int x0, int x1, int y0, int y1, Func<Fallow.Engine.Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(shot.GetPixel(x, y))) n++;
        return n;
    }

    /// How many of every eighth pixel in each direction differ clearly between two pictures, of how many.
    public static (int Differing, int All) Changed(Texture2D a, Texture2D b)
    {
        int differing = 0, all = 0;
        for (int y = 0; y < a.Height; y += 8)
            for (int x = 0; x < a.Width; x += 8, all++)
                if (Distance(a.GetPixel(x, y), b.GetPixel(x, y)) > 0.1f) differing++;
        return (differing, all);
    }

    public static float Distance(Fallow.Engine.Color a, Fallow.Engine.Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
}
