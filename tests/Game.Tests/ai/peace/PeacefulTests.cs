/*
 * Checks the modes of PeacefulBehaviour: how a kind is switched, saved and restored, and how stay
 * still, move to point and wander act once chosen. The modes are configured through the
 * behaviour's sub-objects and started by assigning TypeOfBehaviour, so targets are set before the
 * kind. Places are found by id, which is why Registered creates scene objects that carry one.
 * Errors are read from the static log, which a test clears just before the part it counts.
 */
using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using Fallow.Game.Drelmak;
using Fallow.Game.WorldMachine;
using SceneObject = Fallow.Engine.Scene.SceneObject;
using RegistryId = Fallow.Game.WorldMachine.SceneObject;

namespace Fallow.Game.Tests.ai.peace;

public class PeacefulTests
{
    static string[] Errors() => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();

    static SceneObject Registered(string id, Vector3 at)
    {
        var o = new SceneObject(id);
        // Kept inactive until the id is written, so the object already has it when it is
        // activated.
        o.SetActive(false);
        o.Transform.Position = at;
        // The id is a private field, so it is written by reflection. Renaming the field makes
        // GetField return null and each test that registers a place fail here.
        typeof(RegistryId).GetField("id", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(o.Add<RegistryId>(), id);
        o.SetActive(true);
        return o;
    }

    [Fact]
    public void Setting_the_running_kind_does_not_restart_it()
    {
        using var stage = new PeaceStage();
        var peaceful = stage.Character("A", Vector3.Zero, peaceful: true).Get<PeacefulBehaviour>()!;
        Log.Clear();
        peaceful.TypeOfBehaviour = PeacefulBehaviour.BehaviourType.MoveToPoint;
        peaceful.TypeOfBehaviour = PeacefulBehaviour.BehaviourType.MoveToPoint;
        peaceful.SetBehaviour("movetopoint");
        // Only the first assignment starts the mode and logs the missing point. The second, and
        // the lower-case text, find the kind already running, so one error stands in the log, not
        // three.
        Assert.Equal(new[] { "No target point was set" }, Errors());
        Assert.True(peaceful.moveToPoint.isReached);
    }

    [Fact]
    public void A_saved_record_with_two_texts_restores_wander_and_stay_still_only_and_a_bad_text_keeps_its_mode()
    {
        using var stage = new PeaceStage();
        var peaceful = stage.Character("A", Vector3.Zero, peaceful: true).Get<PeacefulBehaviour>()!;
        Registered("Camp", new Vector3(4, 0, 6));
        // The record below has no text for this mode, so the flag shows whether a missing text
        // leaves the mode alone or resets it.
        peaceful.moveToPoint.ShouldRun = true;
        var wander = new WanderBehaviour();
        wander.SetNewWanterTarget(new SceneObjectReference("Camp"));
        // No object called Gate is registered here; only the id has to survive the restore.
        var stay = new StayStill { target = new SceneObjectReference("Gate") };
        var data = new PeacefulBehaviour.Data
        {
            behaviourType = PeacefulBehaviour.BehaviourType.StayStill,
            states = { ((ISavableSubBehaviour)wander).State, ((ISavableSubBehaviour)stay).State },
        };
        Restore(peaceful, data);
        Assert.Equal(new Vector3(4, 0, 6), peaceful.wanderBehaviour.initialPosition);
        Assert.Equal("Gate", peaceful.stayStill.target!.id);
        Assert.True(peaceful.moveToPoint.ShouldRun);
        Assert.Equal(PeacefulBehaviour.BehaviourType.StayStill, peaceful.TypeOfBehaviour);

        // The saved record round-trips, and a text that does not parse leaves its mode as it was.
        var saved = (PeacefulBehaviour.Data)peaceful.GetState()!;
        Assert.Equal(3, saved.states.Count);
        Log.Clear();
        // The second text belongs to stay still. Its target is changed from Gate to Post next, so
        // finding Post afterwards proves that the mode was left untouched and not restored.
        saved.states[1] = "{not a record";
        peaceful.stayStill.target = new SceneObjectReference("Post");
        Restore(peaceful, saved);
        Assert.Single(Errors());
        Assert.Equal("Post", peaceful.stayStill.target!.id);
        Assert.True(peaceful.moveToPoint.ShouldRun);
    }

    /// <summary>
    /// Sends the data through JSON as a real save would, then drives the routine to its end in one
    /// go, because its work is done only as MoveNext is called.
    /// </summary>
    static void Restore(PeacefulBehaviour peaceful, PeacefulBehaviour.Data data)
    {
        var routine = peaceful.RestoreState(new NPCStateSaver.State(typeof(PeacefulBehaviour).FullName!, FieldJson.Write(data)));
        while (routine.MoveNext()) { }
    }

    [Fact]
    public void A_stay_still_place_farther_than_half_a_metre_is_walked_to_before_the_character_stands_as_an_obstacle()
    {
        using var stage = new PeaceStage();
        var brain = stage.Character("Gate guard", Vector3.Zero, peaceful: true);
        var peaceful = brain.Get<PeacefulBehaviour>()!;
        var post = Registered("Post", new Vector3(4, 0, 0));
        // A quarter turn about Y carries +Z onto +X, the direction the guard must face at the end.
        // A dot product above 0.95 allows about 18 degrees of error.
        post.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        peaceful.stayStill.target = new SceneObjectReference("Post");
        peaceful.TypeOfBehaviour = PeacefulBehaviour.BehaviourType.StayStill;
        stage.Run(0.5);
        Assert.Equal(post.Transform.Position, peaceful.TargetVector);
        // An enabled agent means the guard is still walking the 4 m. It is switched off once the
        // guard stands, and leaving the mode must switch it on again.
        Assert.True(brain.Get<Fallow.Engine.Navigation.NavAgent>()!.Enabled);
        Assert.True(stage.RunUntil(() => !brain.Get<Fallow.Engine.Navigation.NavAgent>()!.Enabled, 10));
        stage.Run(2);
        Assert.True(Vector3.Dot(brain.Transform.Forward, Vector3.UnitX) > 0.95f);
        peaceful.TypeOfBehaviour = PeacefulBehaviour.BehaviourType.Wander;
        Assert.True(brain.Get<Fallow.Engine.Navigation.NavAgent>()!.Enabled);
    }

    [Fact]
    public void A_point_walk_raises_its_reached_event_every_frame_at_the_point()
    {
        using var stage = new PeaceStage();
        var brain = stage.Character("Runner", Vector3.Zero, peaceful: true);
        var peaceful = brain.Get<PeacefulBehaviour>()!;
        Registered("Spot", new Vector3(0, 0, 6));
        int reached = 0;
        peaceful.moveToPoint.onTargetReached.AddListener(() => reached++);
        peaceful.moveToPoint.Point = new SceneObjectReference("Spot");
        peaceful.TypeOfBehaviour = PeacefulBehaviour.BehaviourType.MoveToPoint;
        Assert.True(stage.RunUntil(() => reached > 0, 10));
        int before = reached;
        stage.AI.Stage.Step(5);
        // Five steps add exactly five calls, so a listener must bear being called again for as
        // long as the character stays at the point.
        Assert.Equal(before + 5, reached);
    }

    [Fact]
    public void Wander_points_pause_only_when_the_drawn_delay_is_positive()
    {
        using var stage = new PeaceStage();
        var peaceful = stage.Character("A", Vector3.Zero, peaceful: true).Get<PeacefulBehaviour>()!;
        var wander = peaceful.wanderBehaviour;
        wander.useDynamicObjectChance = 0;
        int paused = 0;
        for (int i = 0; i < 200; i++)
        {
            // Clearing the point and its time forces a new draw on each pass. No step runs between
            // passes, so Now stays the same and a later time means a pause.
            wander.haveCurrentWanderPoint = false;
            wander.timeToUpdatePoint = 0;
            wander.AICycle();
            if (wander.timeToUpdatePoint > Fallow.Engine.GameTime.Now) paused++;
        }
        // The draws are not seeded here. If half of them pause, 100 are expected with a standard
        // deviation of about 7, so the range leaves more than five deviations on each side.
        Assert.InRange(paused, 60, 140);
    }
}
