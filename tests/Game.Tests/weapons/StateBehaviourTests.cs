/*
 * Checks when the weapon animator's states send their reloads, sounds and scope events, without a
 * real weapon. Stage builds a CombatStage holding one object with an Animator and a Listener, and
 * the tests move the animator with the triggers "Loop", "Once", "Scope" and "Back". Loads and
 * sounds arrive at the Listener with their game time, while scope and zoom changes are caught from
 * EventManager.
 */
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Audio;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.combat;

namespace Fallow.Game.Tests.weapons;

/// The weapon animator's state behaviours on a test controller ("Animation/Tests/WeaponStates").
public class StateBehaviourTests
{
    /// <summary>
    /// Sits on the same object as the animator and takes the calls a weapon would get, keeping
    /// their game time so that tests can check delays as well as counts.
    /// </summary>
    sealed class Listener : Behaviour, IReloadBulletsListener, ISoundPlayer
    {
        public readonly List<(int Count, double At)> Loads = new();
        public readonly List<double> Sounds = new();
        public void OnReload(int count) => Loads.Add((count, GameTime.Now));
        public void PlaySound(SoundClip? clip, float delay, float volume) => Sounds.Add(GameTime.Now);
    }

    /// <summary>
    /// Runs one frame before returning, so the new components are in place when a trigger is set.
    /// The caller owns the world and has to dispose of it.
    /// </summary>
    static (CombatStage World, Animator Animator, Listener Listener) Stage()
    {
        var world = new CombatStage();
        var o = new SceneObject("Weapon");
        var animator = o.Add<Animator>();
        animator.controller = "Animation/Tests/WeaponStates";
        var listener = o.Add<Listener>();
        world.Step();
        return (world, animator, listener);
    }

    [Fact]
    public void A_looping_state_loads_once_a_loop_at_its_delay_and_a_state_that_does_not_loop_once_per_entry()
    {
        var (world, animator, listener) = Stage();
        using (world)
        {
            animator.SetTrigger("Loop");
            world.Step();
            double entered = GameTime.Now;
            // Long enough for three loads and too short for a fourth: they fall at about 0.5, 1.5
            // and 2.5 seconds.
            world.Run(3.2);
            Assert.Equal(new[] { 1, 1, 1 }, listener.Loads.Select(l => l.Count));
            // Taking off the loop's index leaves the delay within the loop: a third load 2.52
            // seconds after entry gives 2.52 − 2 = 0.52.
            Assert.All(listener.Loads.Select((l, i) => l.At - entered - i), t => Assert.InRange(t, 0.5, 0.55));
            // The sound only in the first loop of an entry; a new entry plays it again.
            Assert.Single(listener.Sounds);
            animator.SetTrigger("Back");
            world.Step(2);
            animator.SetTrigger("Loop");
            world.Run(1.2);
            Assert.Equal(2, listener.Sounds.Count);

            animator.SetTrigger("Back");
            world.Step(2);
            // The second entry into the loop has added a load of its own, which must not mix with
            // those of the "Once" state.
            listener.Loads.Clear();
            animator.SetTrigger("Once");
            world.Run(3);
            Assert.Equal(new[] { 2 }, listener.Loads.Select(l => l.Count));
        }
    }

    /// <summary>
    /// Zoom is forbidden on entry and allowed again on leaving, while the scope waits for its
    /// delay, which lies between 0.2 and 0.4 seconds. Leaving early still sends a scope "off", so
    /// listeners get false though no true came before it.
    /// </summary>
    [Fact]
    public void A_scope_state_left_before_its_delay_never_shows_the_scope_and_forbids_zoom_until_it_is_left()
    {
        var (world, animator, _) = Stage();
        using (world)
        {
            var scope = new List<bool>();
            var allowed = new List<bool>();
            EventManager.Instance.OnSniperZoom += scope.Add;
            EventManager.Instance.OnZoomAllowmentStateChanged += allowed.Add;
            animator.SetTrigger("Scope");
            world.Run(0.2);
            Assert.Empty(scope);
            Assert.Equal(new[] { false }, allowed);
            animator.SetTrigger("Back");
            world.Step(2);
            Assert.Equal(new[] { false }, scope);                      // no player zoom to drop or restore either
            Assert.Equal(new[] { false, true }, allowed);

            animator.SetTrigger("Scope");
            world.Run(0.4);
            Assert.Equal(new[] { false, true }, scope);
        }
    }
}
