using BenchmarkDotNet.Attributes;
using Fallow.Bench.Combat;
using Fallow.Engine.Audio;
using Fallow.Engine.Scene;
using Fallow.Game;

namespace Fallow.Bench.Audio;

/// 30 pooled sound players, each asked for an overlapping shot every 6 frames (some delayed), and 50 ambient
/// sources under 10 always-running ambient sounds with short waits. Frames: 1,000 headless frames after the
/// pools have grown; the peer (Sources) is the same objects and sources playing on their own without the
/// players and ambient components, so the difference is the game's sound code. Target: under 0.3 ms a frame,
/// and no allocation once the pools have grown.
/// Run: dotnet run -c Release --project bench -- --filter *SceneSoundBench*
[MemoryDiagnoser]
public class SceneSoundBench : HeadlessBench
{
    public enum Kind { Sources, Players }

    [Params(Kind.Sources, Kind.Players)]
    public Kind Mode;

    /// Asks each player for a shot every few frames, as weapons firing would.
    sealed class Trigger : Behaviour
    {
        public PooledSoundPlayer? player;
        public SoundSource? plain;
        public SoundClip? clip;
        public int period = 6, phase;
        int frame;

        protected override void OnFrame()
        {
            if (++frame % period != phase) return;
            if (player != null) player!.PlaySound(clip, frame % (period * 4) == phase ? 0.05f : 0, 1);
            else if (plain != null) plain!.Play();
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        StartEngine();
        var shot = new SoundClip("shot", new float[SoundClip.DefaultSampleRate / 4]);
        var chirp = new SoundClip("chirp", new float[SoundClip.DefaultSampleRate / 10]);
        for (int i = 0; i < 30; i++)
        {
            var o = new SceneObject("Gun " + i);
            var trigger = o.Add<Trigger>();
            trigger.clip = shot;
            trigger.phase = i % 6;
            if (Mode == Kind.Players) trigger.player = o.Add<PooledSoundPlayer>();
            else
            {
                trigger.plain = o.Add<SoundSource>();
                trigger.plain.PlayOnWake = false;
                trigger.plain.Clip = shot;
            }
        }
        for (int i = 0; i < 10; i++)
        {
            var o = new SceneObject("Ambience " + i);
            for (int j = 0; j < 5; j++)
            {
                var child = new SceneObject("Source");
                child.Transform.SetParent(o.Transform, false);
                var s = child.Add<SoundSource>();
                s.PlayOnWake = false;
                s.Clip = chirp;
            }
            if (Mode == Kind.Players)
            {
                var ambient = o.Add<EnviromentSound>();
                ambient.minDelay = 0.05f;
                ambient.maxDelay = 0.3f;
            }
        }
        host.Run(600);   // the pools grow to what overlapping plays need
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public void Frames() => host.Run(1000);
}
