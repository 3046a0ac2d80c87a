/*
 * Checks how the Animal host moves between its main behaviour and one override. The first test
 * plays short scripts of host calls and compares the exact order of calls that the Recorder
 * behaviours log, then which behaviours are left and enabled. The second sends one event to
 * several creatures and counts who hears it. The third measures when a stepped behaviour runs,
 * with the game paused throughout.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Platform;

namespace Fallow.Game.Tests.ai.creatures;

public class AnimalHostTests
{
    /// <summary>
    /// Each row holds the steps, split at "; ", then the calls expected in the log, then what is
    /// left as "main override state". "Roam none Normal" thus means that Roam is the main
    /// behaviour, no override runs and the creature lives.
    /// </summary>
    [Theory]
    // an override over the main behaviour, then a kill: the override ends, the main hears nothing, attacks stop
    [InlineData("override Flinch; kill", "Roam.Suspend(Flinch) Flinch.Init(Roam) Flinch.Start Flinch.Finish Pounce.Stop", "none none Dead")]
    // two overrides in a row: the first ends, the main is suspended twice
    [InlineData("override Flinch; override Pounce",
        "Roam.Suspend(Flinch) Flinch.Init(Roam) Flinch.Start Flinch.Finish Roam.Suspend(Pounce) Pounce.Init(Roam) Pounce.Start", "Roam Pounce Normal")]
    [InlineData("override Flinch; finish", "Roam.Suspend(Flinch) Flinch.Init(Roam) Flinch.Start Flinch.Finish Roam.Continue(Flinch)", "Roam none Normal")]
    [InlineData("finish", "", "Roam none Normal")]
    [InlineData("override Flinch; disable; finish", "Roam.Suspend(Flinch) Flinch.Init(Roam) Flinch.Start", "Roam Flinch Normal")]
    // a kind the creature lacks changes nothing
    [InlineData("override Perch", "", "Roam none Normal")]
    [InlineData("kill; override Flinch; start Flinch; finish", "Roam.Finish Pounce.Stop", "none none Dead")]
    [InlineData("override Flinch; start Pounce", "Roam.Suspend(Flinch) Flinch.Init(Roam) Flinch.Start Flinch.Finish Pounce.Init(Roam) Roam.Suspend(Pounce) Pounce.Start", "Pounce none Normal")]
    public void The_host_switches_behaviours_in_a_fixed_order(string steps, string calls, string after)
    {
        using var stage = new CreatureStage();
        var dog = stage.Creature("Dog", Vector3.Zero, typeof(Roam), typeof(Flinch), typeof(Pounce));
        var host = dog.Get<Animal>()!;
        // Of the behaviours given, the first becomes the main one and starts; the others wait
        // disabled.
        Assert.IsType<Roam>(host.Behaviour);
        Assert.True(dog.Get<Roam>()!.Enabled);
        Assert.False(dog.Get<Flinch>()!.Enabled);
        Recorder.Log.Clear();
        foreach (var step in steps.Split("; "))
        {
            var words = step.Split(' ');
            // The second word of a step must be the exact name of a class in this namespace, as it
            // is looked up by reflection. "finish", "kill" and "disable" carry no type.
            var type = words.Length > 1 ? typeof(Roam).Assembly.GetType("Fallow.Game.Tests.ai.creatures." + words[1])! : null;
            switch (words[0])
            {
                case "override": host.OverrideBehaviour(type!, true); break;
                // StartBehaviour takes its type as a generic argument, known here only at run
                // time, so the call has to be built by reflection.
                case "start": typeof(Animal).GetMethod(nameof(Animal.StartBehaviour))!.MakeGenericMethod(type!).Invoke(host, new object[] { true }); break;
                case "finish": host.FinishBehaviour(); break;
                case "kill": host.Kill(); break;
                // A disabled host ignores a later finish, so its override stays in place.
                case "disable": host.Enabled = false; break;
            }
        }
        Assert.Equal(calls, string.Join(" ", Recorder.Log));
        static string Name(IAnimalBehaviour? b) => b?.GetType().Name ?? "none";
        Assert.Equal(after, $"{Name(host.Behaviour)} {Name(host.CurrentOverrideBehaviour)} {host.state}");
        // a behaviour is enabled exactly while it runs
        foreach (var b in dog.GetAll<Recorder>())
            Assert.Equal(ReferenceEquals(b, host.Behaviour) && host.CurrentOverrideBehaviour is null || ReferenceEquals(b, host.CurrentOverrideBehaviour), b.Enabled);
    }

    [Fact]
    public void Events_reach_the_override_that_handles_them_else_the_main_behaviour_and_a_failing_handler_stops_no_one()
    {
        using var stage = new CreatureStage();
        // Has a Perch but does not run it, so its main behaviour Roam gets the event and throws in
        // the handler below.
        var failing = stage.Creature("Failing", Vector3.Zero, typeof(Roam), typeof(Perch));
        var perched = stage.Creature("Perched", Vector3.Zero, typeof(Roam), typeof(Perch));
        var off = stage.Creature("Off", Vector3.Zero, typeof(Roam));
        var roaming = stage.Creature("Roaming", Vector3.Zero, typeof(Roam), typeof(Flinch));
        perched.Get<Animal>()!.OverrideBehaviour<Perch>(true);
        roaming.Get<Animal>()!.OverrideBehaviour<Flinch>(true);   // no ears: the main behaviour hears
        off.Get<Animal>()!.Enabled = false;
        Log.Clear();

        Animal.DispatchEvent<IAnimalBehaviourSoundHandler>(h =>
        {
            // Throws before OnLoudSound is called, so this creature adds nothing to Roam's count.
            if (h is Roam r && r.Object == failing) throw new InvalidOperationException("deaf");
            h.OnLoudSound(Vector3.Zero, 10);
        });

        Assert.Equal(1, Perch.Heard);
        // Only Roaming counts here: Failing threw, Perched was served by its override and Off is
        // disabled.
        Assert.Equal(1, Roam.Heard);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Exception while handling animal event deaf"));
    }

    /// <summary>
    /// Counts its own steps; the returned 2 is the number of seconds until the next one.
    /// </summary>
    sealed class Ticker : AnimalBehaviour, IUpdatableAnimalBehaviour
    {
        public int Steps;
        public float UpdateBehaviour() { Steps++; return 2; }
    }

    [Fact]
    public void A_stepped_behaviour_runs_on_real_time_while_the_game_is_paused_and_at_once_when_continued()
    {
        using var stage = new CreatureStage();
        var dog = stage.Creature("Dog", Vector3.Zero, typeof(Ticker), typeof(Flinch));
        var ticker = dog.Get<Ticker>()!;
        var host = dog.Get<Animal>()!;
        // The test object is the key of the pause, so the release in the finally block must pass
        // the same one; without it the pause would outlast the test.
        GameTime.HoldPause(this);
        try
        {
            // The behaviour has already stepped once by the time the creature is ready.
            int first = ticker.Steps;
            Assert.Equal(1, first);
            stage.Step(60);   // one real second
            Assert.Equal(1, ticker.Steps);
            // Together with the 60 before, this makes 125 frames, just past the two-second wait.
            stage.Step(65);
            Assert.Equal(2, ticker.Steps);
            // Finishing the override continues the ticker, which then steps on the next frame
            // instead of waiting out its two seconds.
            host.OverrideBehaviour<Flinch>(true);
            host.FinishBehaviour();
            stage.Step();
            Assert.Equal(3, ticker.Steps);
        }
        finally { GameTime.ReleasePause(this); }
    }
}
