using System.Numerics;
using Fallow.Engine.Animation;

namespace Fallow.Engine.Tests.Animation;

public class ClipTrackTests
{
    // A track keeps each key pair's arc; its blend must stay the runtime's spherical blend to the bit, or a
    // replayed fight drifts. Pairs far apart, close enough for the straight blend, and on both sides of it.
    [Fact]
    public void Rotation_between_keys_is_the_spherical_blend_to_the_bit()
    {
        var rng = new Random(7);
        Quaternion Random() => Quaternion.Normalize(new Quaternion(
            (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1));
        for (int k = 0; k < 3000; k++)
        {
            var a = Random();
            float spread = (k % 4) switch { 0 => 1, 1 => 1e-2f, 2 => 1e-3f, _ => 1e-4f };
            var b = Quaternion.Normalize(a + Random() * spread);
            var c = Random();
            var track = ClipTrack.Rotation("", new[] { 0f, 0.5f, 1.5f }, new[] { a, b, c });
            // the keys as the track holds them (normalised, each in its neighbour's hemisphere)
            var ka = track.SampleRotation(0); var kb = track.SampleRotation(0.5f); var kc = track.SampleRotation(1.5f);
            for (int j = 0; j < 20; j++)
            {
                float t = (float)rng.NextDouble() * 1.5f;
                var want = t < 0.5f ? Quaternion.Slerp(ka, kb, t / 0.5f) : Quaternion.Slerp(kb, kc, (t - 0.5f) / 1f);
                var got = track.SampleRotation(t);
                Assert.True(Bits(want) == Bits(got), $"pair {k} at {t}: {got} against {want}");
            }
        }
    }

    static (int, int, int, int) Bits(Quaternion q) => (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y),
        BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
}
