/*
 * Covers small parts that the peaceful characters rely on: voice lines, object markers, pushed
 * props, irritants, sound makers and the free camera. Tests that need a brain use PeaceStage, the
 * others the plain CombatStage. Several parts keep static state, such as the fixed draw, the list
 * of free markers and the held keys. Objects whose settings matter on activation are built
 * inactive and switched on last.
 */
using System.Numerics;
using Fallow.Engine.Audio;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;
using VoiceClip = Fallow.Game.Drelmak.SoundClip;

namespace Fallow.Game.Tests.ai.peace;

public class SmallPartsTests
{
    [Fact]
    public void Voice_lines_are_drawn_by_weight_never_at_weight_zero_and_skipped_while_one_plays()
    {
        var never = new VoiceClip { oddsToPlay = 0 };
        var one = new VoiceClip { oddsToPlay = 1 };
        var three = new VoiceClip { oddsToPlay = 3 };
        var clips = new List<VoiceClip> { never, one, three };
        var counts = new Dictionary<VoiceClip, int> { [never] = 0, [one] = 0, [three] = 0 };
        // The fixed draw is static, so it is cleared in the finally block even when a check fails.
        try
        {
            for (int i = 0; i < 400; i++)
            {
                // The draws are spread evenly over 0 to 1 and never hit a boundary. The weights
                // add up to 4, so the clip of weight 1 owns a quarter, 100 of the 400 draws, and
                // the clip of weight 3 the other 300.
                float u = (i + 0.5f) / 400;
                TacticalDice.Fixed = () => u;
                counts[SoundScript.Draw(clips)!]++;
            }
            Assert.Equal(0, counts[never]);
            Assert.Equal(100, counts[one]);
            Assert.Equal(300, counts[three]);
            // With no weight above zero there is nothing to draw, and the caller gets null.
            Assert.Null(SoundScript.Draw(new List<VoiceClip> { never }));

            using var stage = new combat.CombatStage();
            var o = new SceneObject("Voice");
            var source = o.Add<SoundSource>();
            var voice = o.Add<SoundScript>();
            int draws = 0;
            // Counting the draws shows where the call stops: the first play takes two, the second
            // none, because the source is still playing.
            TacticalDice.Fixed = () => { draws++; return 0; };
            var line = new List<VoiceClip> { new() { audioClip = new Fallow.Engine.Audio.SoundClip("Ouch", new float[44100]) } };
            voice.PlayAClip(line, 1);
            Assert.True(source.IsPlaying);
            Assert.Equal(2, draws);
            voice.PlayAClip(line, 1);
            Assert.Equal(2, draws);
        }
        finally { TacticalDice.Fixed = null; }
    }

    [Fact]
    public void Markers_in_range_are_the_free_ones_between_the_distances_and_a_marker_given_back_twice_stands_once()
    {
        using var stage = new combat.CombatStage();
        DynamicObjectMarker Marker(string name, float x)
        {
            var m = new SceneObject(name).Add<DynamicObjectMarker>();
            m.Transform.Position = new Vector3(x, 0, 0);
            return m;
        }
        var near = Marker("Near", 1);
        var mid = Marker("Mid", 5);
        var far = Marker("Far", 11);
        var taken = Marker("Taken", 6);
        taken.MarkAsUsed();
        var found = new List<DynamicObjectMarker>();
        // Near at 1 m and Far at 11 m fall outside 2 to 10. Taken at 6 m is inside but in use,
        // which leaves Mid.
        DynamicObjectMarker.GetInRange(Vector3.Zero, 2, 10, found);
        Assert.Equal(new[] { mid }, found);

        mid.MarkAsUsed();
        // Switching a used marker off and on could list it once and giving it back could list it
        // again. Two entries would let two characters take the same marker.
        mid.Enabled = false;
        mid.Enabled = true;
        mid.MarkAsUnused();
        Assert.Single(DynamicObjectMarker.Free, m => m == mid);
        // A null list is accepted; the call passes if it does not throw.
        DynamicObjectMarker.GetInRange(Vector3.Zero, 0, 20, null);
    }

    [Fact]
    public void A_character_walks_to_a_marker_uses_it_and_frees_it()
    {
        using var stage = new PeaceStage();
        var brain = stage.Character("A", Vector3.Zero);
        var marker = new SceneObject("Barrel").Add<DynamicObjectMarker>();
        marker.Transform.Position = new Vector3(3, 0, 0);
        var probe = marker.Object.Add<PokeProbe>();
        Assert.True(brain.SetDynamicObject(marker, false));
        // The marker is reserved as soon as the order is accepted, with 3 m still to walk, so no
        // one else can pick it meanwhile.
        Assert.DoesNotContain(marker, DynamicObjectMarker.Free);
        Assert.True(brain.movingToDynamicObject);
        Assert.True(stage.RunUntil(() => probe.pokes > 0, 10));
        stage.Run(0.5);
        Assert.Contains(marker, DynamicObjectMarker.Free);
        Assert.False(brain.usingDynamicObject);
        Assert.False(brain.movingToDynamicObject);
        Assert.IsNotType<DynamicObject>(brain.currentBehaviour);
    }

    [Fact]
    public void A_pushed_prop_frees_its_body_opens_its_cover_node_a_second_later_and_holds_the_body_again_push_after_push()
    {
        using var stage = new PeaceStage();
        var node = new SceneObject("Node").Add<CoverNodeScript>();
        var crate = new SceneObject("Crate");
        crate.Add<BoxCollider>();
        var body = crate.Add<RigidBody>();
        var push = crate.Add<DynamicObjectAddForceScript>();
        push.rigidBodyToAddForceTo = body;
        push.coverNodeToActivate = node;
        push.shouldResetKinematic = true;
        push.timeUntilIsKinematicAgain = 2;
        stage.Run(0.1);
        // the second push takes the steps the first one ran
        for (int i = 0; i < 2; i++)
        {
            // The first push leaves the node active, so both node and body are put back before
            // each push.
            node.DeActivateNode();
            body.IsKinematic = true;
            crate.Message(nameof(DynamicObjectAddForceScript.UseDynamicObject));
            Assert.False(body.IsKinematic);
            // Timeline of one push: at 0.9 s the node is still closed, at 1.1 s it is open with
            // the body still free, and at 2.1 s the 2 s have passed and the body is kinematic
            // again.
            stage.Run(0.9);
            Assert.False(node.isActive);
            stage.Run(0.2);
            Assert.True(node.isActive);
            Assert.False(body.IsKinematic);
            stage.Run(1);
            Assert.True(body.IsKinematic);
        }
    }

    [Fact]
    public void An_irritant_alerts_once_and_stays_quiet_until_activated_also_after_a_load()
    {
        using var stage = new PeaceStage();
        var brain = stage.Character("A", Vector3.Zero);
        var body = new SceneObject("Body");
        body.SetActive(false);
        body.Transform.Position = new Vector3(2, 0, 0);
        // The character is 2 m from the centre of a trigger of radius 3, so it is inside from the
        // start and stays there.
        body.Add<SphereCollider>().Radius = 3;
        body.Get<SphereCollider>()!.IsTrigger = true;
        var irritant = body.Add<AIIrritant>();
        irritant.isActive = true;
        body.SetActive(true);
        Assert.True(stage.RunUntil(() => brain.IsAlerted, 3));
        // The irritant switches itself off after the alert, which is what keeps it quiet while the
        // character remains in its trigger.
        Assert.False(irritant.isActive);
        // The alert is ended by hand, so that IsAlerted turning true again could only come from a
        // new one.
        brain.KillOverrideBehaviour();
        brain.EndEngage();
        stage.Run(1.5);
        Assert.False(brain.IsAlerted);

        var saved = (AIIrritant.IrritantState)irritant.GetState()!;
        // Set against the saved value, so the restore has something visible to undo.
        irritant.isActive = true;
        var restore = irritant.RestoreState(new NPCStateSaver.State(typeof(AIIrritant).FullName!, Fallow.Engine.Serialization.FieldJson.Write(saved)));
        while (restore.MoveNext()) { }
        Assert.False(irritant.isActive);
        stage.Run(1);
        Assert.False(brain.IsAlerted);

        irritant.Activate();
        Assert.True(stage.RunUntil(() => brain.IsAlerted, 2));
    }

    [Fact]
    public void A_sound_maker_is_heard_only_by_its_teams()
    {
        using var stage = new PeaceStage();
        // The two are enemies 10 m apart; a sight of 1 m keeps them from noticing each other.
        Action<SceneObject> blind = o => o.Get<TargetScript>()!.maxDistToNoticeTarget = 1;
        var settler = stage.Character("Settler", new Vector3(5, 0, 0), team: 1, setUp: blind);
        var bandit = stage.Character("Bandit", new Vector3(-5, 0, 0), team: 2, setUp: blind);
        var bell = new SceneObject("Bell");
        bell.SetActive(false);
        // Both characters are sqrt(25 + 9), about 5.8 m, from the bell, so only the team decides
        // who hears it.
        bell.Transform.Position = new Vector3(0, 0, 3);
        bell.Add<SoundMaker>().teamsThatShouldHear.Add(1);
        bell.SetActive(true);
        stage.AI.Stage.Step(3);
        Assert.Equal(bell.Transform.Position, settler.lastHeardNoisePos);
        Assert.Null(bandit.lastHeardNoisePos);
    }
}

public class MoveCameraTests
{
    [Fact]
    public void The_free_camera_moves_only_with_a_mouse_button_held_and_v_puts_it_back()
    {
        using var stage = new combat.CombatStage();
        var cam = new SceneObject("Camera").Add<MoveCameraScript>();
        cam.Transform.Position = new Vector3(1, 2, 3);
        stage.Step();
        // E alone must not move the camera; the same key, still held, lifts it once the mouse
        // button is down too.
        Fallow.Engine.Input.InputFeed.Hold(Fallow.Engine.Input.Key.E);
        stage.Step(3);
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);
        Fallow.Engine.Input.InputFeed.Hold(Fallow.Engine.Input.Key.Mouse1);
        Fallow.Engine.Input.InputFeed.Hold(Fallow.Engine.Input.Key.LeftShift);
        stage.Step(4);
        // The bound works out to 6.5, from a start at height 2, with Shift selecting the fast
        // speed.
        Assert.True(cam.Transform.Position.Y > 2 + 0.75f * 2 * 3);
        Assert.Equal(cam.moveSpeedFast, cam.currentSpeed);
        // The held keys would otherwise go on moving the camera while V returns it.
        Fallow.Engine.Input.InputFeed.ReleaseAll();
        Fallow.Engine.Input.InputFeed.Press(Fallow.Engine.Input.Key.V);
        stage.Step(2);
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);
    }
}
