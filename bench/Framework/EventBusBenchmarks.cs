/*
 * Compares the event bus with direct calls, for sending a message and for reading a value. Setup
 * registers 100 listeners on one bus and adds the same listeners to a multicast delegate, so both
 * send benchmarks do the same additions on the same objects.
 */
using BenchmarkDotNet.Attributes;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;
using Fallow.Game;

namespace Fallow.Bench.Framework;

/// A message sent over the bus to 100 bound component operations, beside the same 100 calls through a plain
/// multicast delegate; and a value read through the bus beside the bare property.
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    public class BenchBus : zu_EventHandler
    {
        public zu_Message<float> FallImpact = null!;
        public zu_Value<float> Health = null!;
    }

    public class Listener
    {
        public float total;
        /// <summary>
        /// Nothing calls this by name; Register binds it to the bus's FallImpact message, so
        /// renaming either side alone would break the pairing.
        /// </summary>
        void OnMessage_FallImpact(float f) => total += f;
        public void Direct(float f) => total += f;
        public float OnValue_Health => total;
    }

    HeadlessHost host = null!;
    BenchBus bus = null!;
    Action<float> plain = null!;
    Listener first = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        bus = new SceneObject("Player").Add<BenchBus>();
        for (int i = 0; i < 100; i++)
        {
            var l = new Listener();
            // Keeps the first listener for the bare property read.
            first ??= l;
            bus.Register(l);
            plain += l.Direct;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "bus message to 100 operations")]
    public void BusMessage() => bus.FallImpact.Send(1f);

    [Benchmark(Baseline = true, Description = "plain delegate to 100 operations")]
    public void PlainDelegate() => plain(1f);

    /// <summary>
    /// Returning the value keeps the read from being optimised away.
    /// </summary>
    [Benchmark(Description = "bus value read")]
    public float BusValue() => bus.Health.Get();

    [Benchmark(Description = "bare property read")]
    public float BareValue() => first.OnValue_Health;
}
