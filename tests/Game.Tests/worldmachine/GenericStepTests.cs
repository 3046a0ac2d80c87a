/*
 * Exercises the generic graph steps and conditions apart from a full game: time of day, animation,
 * input, fade, sound, buttons, slides, inventory, random numbers and scene loads. A test typically
 * creates a step, fills its fields, calls OnEnter(null) or reads IsSatisfied itself, and runs
 * frames where the result needs time. Stage supplies the data folder and the engine, and objects
 * that a step looks up by id are entered through Registered or Register. The level loading flag,
 * the language, the error log and the random seed are static, so tests that touch the engine open
 * a Stage or a QuestWorld before anything else.
 */
using System.Diagnostics;
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Audio;
using Fallow.Engine.Content;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using Fallow.Engine.UI;
using Fallow.Game.Localization;
using Fallow.Game.Tests.services;
using Fallow.Game.WorldMachine;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;
using RegistryId = Fallow.Game.WorldMachine.SceneObject;

namespace Fallow.Game.Tests.worldmachine;

/// The generic steps of scenes, animation, the screen, sound and input, on small fixtures built in code.
public class GenericStepTests
{
    /// An engine with a fresh data folder and hub.
    sealed class Stage : IDisposable
    {
        /// <summary>
        /// Initialisers run in the order written, so the data folder is in place before the engine
        /// starts; Dispose takes them down the other way round.
        /// </summary>
        public readonly TestData Data = new();
        public readonly WorldMachineHost Host = new();

        public void Dispose()
        {
            // The flag is static, and one test below leaves it set on purpose; without this line
            // the next test's scene load would be refused.
            SceneLoadManager.LevelLoading = false;
            Host.Dispose();
            Data.Dispose();
        }
    }

    /// An object registered under the id (set before it wakes).
    static EngineSceneObject Registered(string name, string id)
    {
        var o = new EngineSceneObject(name);
        // Switched off first, so the id component cannot wake before its id is written.
        o.SetActive(false);
        Register(o, id);
        o.SetActive(true);
        return o;
    }

    /// <summary>
    /// The id is a private field, hence the reflection. If the field is renamed, GetField gives
    /// null and the tests that register objects fail here.
    /// </summary>
    static void Register(EngineSceneObject o, string id)
        => typeof(RegistryId).GetField("id", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(o.Add<RegistryId>(), id);

    static string[] Errors() => WorldMachineHost.Errors();

    /// <summary>
    /// Brings the angle down to at most 180, so a door swung the negative way reads as such: 260
    /// becomes -100.
    /// </summary>
    static float Yaw(EngineSceneObject o)
    {
        float y = Rotations.ToEuler(o.Transform.Rotation).Y;
        return y > 180 ? y - 360 : y;
    }

    // ---- time of day

    [Theory]
    [InlineData(9, 18, 9 * 60, true)]
    [InlineData(9, 18, 18 * 60, true)]
    [InlineData(9, 18, 18 * 60 + 1, false)]
    [InlineData(9, 18, 8 * 60 + 59, false)]
    [InlineData(22, 6, 23 * 60, true)]
    [InlineData(22, 6, 3 * 60, true)]
    [InlineData(22, 6, 22 * 60, false)]
    [InlineData(22, 6, 6 * 60, false)]
    [InlineData(22, 6, 12 * 60, false)]
    public void The_time_of_day_lies_between_its_hours_both_included_or_across_midnight_both_excluded(float from, float to, int minuteOfDay, bool satisfied)
    {
        using var stage = new Stage();
        // The clock takes its time from the saved parameters, so the save has to come before the
        // component. Minutes are turned into seconds: 18:00 is minute 1080, saved as 64800.
        PlayerSaveManager.AddSave(TimeCounter.enviromentParametersName,
            FieldJson.Write(new EnviromentParameters { previousTime = minuteOfDay * 60.0, timeSinceStart = minuteOfDay * 60.0 }));
        var clock = new EngineSceneObject("Clock").Add<TimeCounter>();
        // A stopped clock keeps the boundary cases exact; 18:00 counts as inside the range and
        // must not drift past it during the step.
        clock.TimeSpeed = 0;
        stage.Host.Step();
        Assert.Equal(satisfied, new IsTimeOfDayCondition { from = from, to = to }.IsSatisfied);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Without_a_game_clock_the_time_of_day_is_never_satisfied_and_each_step_says_so_once()
    {
        using var stage = new Stage();
        var step = new IsTimeOfDayCondition();
        // Fixes the defaults: from 9 to 18, with a complexity of 10.
        Assert.Equal((9f, 18f, 10), (step.from, step.to, step.Complexity));
        Assert.False(step.IsSatisfied);
        Assert.False(step.IsSatisfied);
        // A range of the whole day still fails without a clock. This new step adds the second
        // error, while the two reads of the first step gave one between them.
        Assert.False(new IsTimeOfDayCondition { from = 0, to = 24 }.IsSatisfied);
        Assert.Equal(new[] { "There is no game clock for the time of day", "There is no game clock for the time of day" }, Errors());
    }

    // ---- animation

    sealed class Door
    {
        public readonly EngineSceneObject Object;
        public readonly Animator Animator;
        public Door()
        {
            // The shipped door template is used, so its clips and controller are tested along with
            // the step. The game's own Door is written in full because this fixture has the same
            // name.
            Object = Assets.Load<Template>("Animation/Level/ShedDoor")!.Instantiate();
            Register(Object, "door");
            Object.Add<Fallow.Game.Door>().state = Fallow.Game.Door.STATE.Close;   // the clip's events land on it
            Animator = Object.Get<Animator>()!;
        }
        public PlayAnimation Step(string state, float wait) => new() { target = new SceneObjectReference("door"), animationName = state, waitForNormalized = wait };
        /// <summary>
        /// Progress through the current state on layer 0, on the same scale as the step's
        /// waitForNormalized.
        /// </summary>
        public float Time => Animator.GetCurrentStateInfo(0).NormalizedTime;
    }

    [Fact]
    public void Play_animation_waits_for_its_mark_or_for_its_state_to_be_left_and_not_for_a_state_that_never_plays()
    {
        using var stage = new Stage();
        var door = new Door();
        // One frame lets the animator and the id component come alive before a step looks for
        // them.
        stage.Host.Step();

        // No controller: ready at once, and nothing is played.
        Registered("Plain", "plain");
        var none = new PlayAnimation { target = new SceneObjectReference("plain"), animationName = "Opening" };
        none.OnEnter(null);
        Assert.True(none.IsReady);

        // The mark: not before the state has played to it, then ready.
        var toMark = door.Step("Opening", 0.5f);
        toMark.OnEnter(null);
        Assert.Equal(AnimationHash.Of("Opening"), toMark.hash);
        // After half a second the clip is between 0.2 and 0.5 of its length, so the mark at 0.5 is
        // still ahead; another 0.3 seconds carries it past.
        stage.Host.RunSeconds(0.5);
        Assert.False(toMark.IsReady);
        // The step has seen its state playing. Leaving a state counts as ready once that has
        // happened, whereas a state that was not reached keeps the step waiting, as the cases
        // below show.
        Assert.True(toMark.inState);
        Assert.InRange(door.Time, 0.2f, 0.5f);
        stage.Host.RunSeconds(0.3);
        Assert.True(door.Time >= 0.5f);
        Assert.True(toMark.IsReady);

        // Left before the mark: ready at the next test.
        var leftEarly = door.Step("Opening", 0.9f);
        leftEarly.OnEnter(null);
        stage.Host.RunSeconds(0.3);
        Assert.False(leftEarly.IsReady);
        // Idle cuts the clip short, so readiness here cannot come from the mark at 0.9.
        door.Animator.Play("Idle");
        stage.Host.Step();
        Assert.True(leftEarly.IsReady);

        // A state that never becomes current: never ready (the controller says it has no such state).
        var never = door.Step("Slam", 0);
        never.OnEnter(null);
        for (int i = 0; i < 30; i++) { stage.Host.Step(); Assert.False(never.IsReady); }
        Assert.Single(Errors(), e => e.Contains("has no state Slam to play"));
    }

    [Fact]
    public void The_shed_doors_opening_clip_hands_the_door_over_open_at_its_end()
    {
        using var stage = new Stage();
        var door = new Door();
        var rule = door.Object.Get<Fallow.Game.Door>()!;
        // Set here rather than left to the template, because the end angle of -100 expected below
        // follows from it.
        rule.rotationAngle = 100;
        rule.moveSpeed = 120;
        stage.Host.Step();
        var opening = door.Step("Opening", 1);
        opening.OnEnter(null);
        stage.Host.RunSeconds(0.7);
        Assert.True(rule.moveNow);                 // the clip swings it: a use does nothing meanwhile
        float halfway = Yaw(door.Object);
        Assert.InRange(halfway, -95f, -30f);
        Assert.False(opening.IsReady);
        stage.Host.RunSeconds(1);
        // The whole clip has played and the controller is back in Idle, so the door must be open,
        // standing still and free for its own swing.
        Assert.True(opening.IsReady);
        Assert.Equal("Idle", door.Animator.GetCurrentStateInfo(0).State!.Name);
        Assert.Equal((false, true), (rule.moveNow, rule.State));
        Assert.Equal(-100, Yaw(door.Object), 1);

        rule.Open();                               // the door's own swing closes it again and the clip no longer holds it
        stage.Host.RunSeconds(1.5);
        Assert.False(rule.State);
        Assert.Equal(0, Yaw(door.Object), 1);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Set_trigger_sets_the_parameter_of_the_registered_objects_controller()
    {
        using var stage = new Stage();
        var o = Registered("Gate", "gate");
        var animator = o.Add<Animator>();
        animator.controller = "Animation/Tests/Door";
        // The controller is given by its path, and a frame runs before the trigger is set on it.
        stage.Host.Step();
        new SetTrigger { reference = new SceneObjectReference("gate"), trigger = "Open" }.OnEnter(null);
        // Read straight after the step with no frame between, so the animator has had no chance to
        // use the trigger up.
        Assert.True(animator.GetBool("Open"));
    }

    // ---- input, fade and sound

    [Fact]
    public void Set_input_state_locks_with_the_player_as_owner_toggles_and_leaves_other_owners_locks_alone()
    {
        using var stage = new Stage();
        var events = EventManager.Instance;
        // Without a player there is no owner for the lock, so the step logs an error and locks
        // nothing.
        new SetInputState().OnEnter(null);                      // no player yet
        Assert.False(events.IsInputFreezed);
        Assert.Equal(new[] { "No player to set the input state for" }, Errors());

        var player = new EngineSceneObject("Player").Add<Player>();
        var toggle = new SetInputState { stateToBeSet = SetInputState.State.Toggle };
        toggle.OnEnter(null);
        Assert.True(events.IsInputFreezed);
        toggle.OnEnter(null);
        Assert.False(events.IsInputFreezed);

        // Any object can own a lock, and input stays frozen until the last owner has let go.
        var loader = new object();
        events.LockInput(loader);
        new SetInputState { stateToBeSet = SetInputState.State.Enabled }.OnEnter(null);
        // The owners from here on: Disabled adds the player beside the loader, the value 7 takes
        // the player off, and UnlockInput takes the loader off, which leaves none.
        new SetInputState { stateToBeSet = SetInputState.State.Disabled }.OnEnter(null);
        Assert.True(events.IsInputFreezed);                     // the other owner still holds its lock
        new SetInputState { stateToBeSet = (SetInputState.State)7 }.OnEnter(null);   // another value gives the lock back
        events.UnlockInput(loader);
        Assert.False(events.IsInputFreezed);
        Assert.Single(Errors());
    }

    [Fact]
    public void Set_fade_value_sets_the_level_at_once_or_the_target_it_eases_toward()
    {
        using var stage = new Stage();
        var o = new EngineSceneObject("Fade");
        // The fade controller shows its level as the alpha of this image on the same object.
        var picture = o.Add<Image>();
        var fade = o.Add<FadeController>();
        fade.fadeChangeSpeed = 2;
        stage.Host.Step();
        Assert.Equal(0, picture.color.A);

        new SetFadeValue { value = 1 }.OnEnter(null);
        // Without immediate the step moves the target alone; the level is still 0 until frames
        // run.
        Assert.Equal((0f, 1f), (fade.FadeLevel, fade.TargetFadeLevel));
        stage.Host.RunSeconds(0.5);
        Assert.InRange(fade.FadeLevel, 0.5f, 0.75f);            // about 1 - e^-1
        // At speed 2 and 2.5 seconds in all, about 1 - e^-5 = 0.993 is reached: close to the
        // target, which easing approaches without a jump.
        stage.Host.RunSeconds(2);
        Assert.InRange(fade.FadeLevel, 0.98f, 1f);
        Assert.Equal(fade.FadeLevel, picture.color.A, 5);

        // Immediate sets level and target together. Were the target left at 1, the screen would
        // ease away from 0.25 again.
        new SetFadeValue { value = 0.25f, immediate = true }.OnEnter(null);
        Assert.Equal((0.25f, 0.25f), (fade.FadeLevel, fade.TargetFadeLevel));
        Assert.Equal(0.25f, picture.color.A, 5);
        // A target above the range is held at 1.
        fade.TargetFadeLevel = 7;
        Assert.Equal(1, fade.TargetFadeLevel);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Set_sound_state_switches_between_the_mixers_default_and_muted_snapshots()
    {
        using var stage = new Stage();
        var mix = new EngineSceneObject("Mix").Add<AudioMixedController>();
        mix.defaultSnapshot = Assets.Load<MixerSnapshot>("Audio/Main/Default");
        mix.mutedSnapshot = Assets.Load<MixerSnapshot>("Audio/Main/Muted");
        // Both snapshots act on the mixer, so its master volume shows which one is in force.
        var master = mix.defaultSnapshot!.Mixer.Master;
        new SetSoundState { state = false }.OnEnter(null);
        stage.Host.Step();
        // Below -60 dB is less than a thousandth of the amplitude, so the test does not depend on
        // the exact muted level.
        Assert.True(master.VolumeDb < -60);
        // A step left at its defaults selects the default snapshot, which puts the master back at
        // 0 dB.
        new SetSoundState().OnEnter(null);
        stage.Host.Step();
        Assert.Equal(0, master.VolumeDb, 2);
    }

    // ---- missing things

    public static TheoryData<string, string> Missing => new()
    {
        { "fade", "There are not fade controller" },
        { "parent", "No parent was set" },
        { "state", "No state variable provided" },
        { "active", "Not set state or game object to activate/deactivate" },
        { "trigger object", "There are no object to set trigger" },
        { "animator", "Object has no any animator" },
        { "mix", "No sound mix controller to set the sound state" },
        { "application", "No application manager to change level to Empty" },
        { "random", "Not set variables to generate a random number" },
    };

    /// <summary>
    /// The key picks the step to build and the text is the start of its error line. Matching the
    /// start is enough, so a message may go on with details such as a name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Missing))]
    public void A_step_missing_what_it_acts_on_gives_its_error_line_and_does_nothing_more(string what, string error)
    {
        using var stage = new Stage();
        // The child is the witness: it must still be active at the end, whichever step ran.
        var holder = new EngineSceneObject("Holder");
        var child = new EngineSceneObject("Child");
        child.Transform.SetParent(holder.Transform);
        var parent = new GameObjectVariable { GameObject = holder };
        // Registered but without an animator, which the "animator" case needs; "nobody" in the
        // "trigger object" case is an id that nothing holds.
        Registered("Bare", "bare");
        // Each step gets all but one of the things it needs, or none. The last arm also catches
        // any unknown key, so a new row in the table needs an arm of its own above it.
        IOnEnterHandler step = what switch
        {
            "fade" => new SetFadeValue { value = 1 },
            "parent" => new SetChildsActiveState { isActive = new BoolVariable() },
            "state" => new SetChildsActiveState { parent = parent },
            "active" => new SetActive { target = new GameObjectVariable() },
            "trigger object" => new SetTrigger { reference = new SceneObjectReference("nobody"), trigger = "Open" },
            "animator" => new SetTrigger { reference = new SceneObjectReference("bare"), trigger = "Open" },
            "mix" => new SetSoundState(),
            "application" => new LoadScene { sceneToBeLoad = new SceneReference("assets/Scenes/Empty.scene.json") },
            _ => new GenerateRandomNumber { from = new IntegerVariable() },
        };
        step.OnEnter(null);
        Assert.StartsWith(error, Assert.Single(Errors()));
        Assert.True(child.ActiveSelf);
        // For the scene load, the refusal must come before the loading flag is set, or later loads
        // would be held up.
        Assert.False(SceneLoadManager.LevelLoading);
    }

    [Fact]
    public void Set_childs_active_state_switches_every_direct_child_only()
    {
        using var stage = new Stage();
        var parent = new EngineSceneObject("Lamps");
        var kids = Enumerable.Range(0, 3).Select(i => new EngineSceneObject("Lamp" + i)).ToList();
        foreach (var k in kids) k.Transform.SetParent(parent.Transform);
        var grandchild = new EngineSceneObject("Bulb");
        grandchild.Transform.SetParent(kids[0].Transform);
        // A new variable is false, so the step switches the children off.
        var off = new BoolVariable();
        new SetChildsActiveState { parent = new GameObjectVariable { GameObject = parent }, isActive = off }.OnEnter(null);
        Assert.All(kids, k => Assert.False(k.ActiveSelf));
        // ActiveSelf is the object's own flag. The bulb keeps it although its lamp is off, so
        // switching the lamp on brings the bulb back.
        Assert.True(grandchild.ActiveSelf && parent.ActiveSelf);
    }

    // ---- buttons and the slide show

    [Fact]
    public void A_clicked_button_satisfies_until_its_node_is_entered_again_and_a_missing_button_is_reported_once_and_looked_for_again()
    {
        using var stage = new Stage();
        var panel = Registered("Panel", "panel");
        // The two ways to fail: this id has no object at all, while the panel below exists but has
        // no button yet.
        var missing = new IsButtonClicked { button = new SceneObjectReference("nobody") };
        Assert.False(missing.IsSatisfied);
        Assert.False(missing.IsSatisfied);
        var step = new IsButtonClicked { button = new SceneObjectReference("panel") };
        Assert.False(step.IsSatisfied);
        Assert.False(step.IsSatisfied);
        Assert.False(step.subscribed);
        // Four failed reads gave two errors, one for each step. The first message ends in details
        // that are cut off here.
        Assert.Equal(new[] { "There are no object.", "There are no button component (Panel)" }, Errors().Select(e => e.StartsWith("There are no object.") ? "There are no object." : e));

        // The button arrives after the failed lookups, which shows that the step keeps looking
        // even though it no longer reports.
        var button = panel.Add<Button>();
        step.OnEnter(null);
        Assert.False(step.IsSatisfied);
        Assert.True(step.subscribed);                           // subscribed once its listener is on the button
        button.Press();
        Assert.True(step.IsSatisfied);
        // Entering the node clears the remembered click, so an old press cannot carry the graph
        // through a second visit.
        step.OnEnter(null);                                     // the node entered again
        Assert.False(step.IsSatisfied);
        button.Press();
        Assert.True(step.IsSatisfied);
        // Still one listener after the second entry; a step that subscribed at each entry would
        // pile them up on the button.
        Assert.Equal(1, button.onClick.ListenerCount);
        step.Delete();                                          // a deleted step leaves the button
        stage.Host.Step();
        Assert.Equal(0, button.onClick.ListenerCount);
        // The count is unchanged since the lookups, so finding, pressing and deleting logged
        // nothing.
        Assert.Equal(2, Errors().Length);
    }

    [Fact]
    public void Skip_counts_only_while_its_node_is_current_and_a_step_that_saw_it_stays_satisfied()
    {
        using var stage = new Stage();
        var slides = new EngineSceneObject("Slides");
        var canvas = slides.Add<Canvas>();
        var displayer = slides.Add<ImagesDisplayer>();
        Assert.False(canvas.Enabled);                           // the displayer hides its canvas when it wakes
        Assert.Same(displayer, ImagesDisplayer.Displayer);

        // Entered and left before the skip, so it was no longer listening when the skip came.
        var late = new IsSkipPushed();
        late.OnEnter(null);
        late.OnExit(null);
        displayer.Skip();
        Assert.False(late.IsSatisfied);

        var step = new IsSkipPushed();
        step.OnEnter(null);
        Assert.False(step.IsSatisfied);
        displayer.Skip();
        Assert.True(step.IsSatisfied);
        step.OnExit(null);
        step.OnEnter(null);                                     // entered again after the skip
        // Unlike the button step, entering again does not clear what was seen.
        Assert.True(step.IsSatisfied);
        step.OnExit(null);
        displayer.Skip();                                       // nobody listens: nothing happens
        Assert.Empty(Errors());
    }

    /// <summary>
    /// The samples are zeros; the tests tell clips apart by name and by identity.
    /// </summary>
    static SoundClip Clip(string name) => new(name, new float[4410]);

    /// <summary>
    /// Current language, the languages that have a clip, and the index of the clip expected, or -1
    /// for none. In the third row Russian has no clip, so English at index 1 is played; in the last
    /// the current language is also the default and has none, so no other language steps in.
    /// </summary>
    public static TheoryData<Language, Language[], int> Clips => new()
    {
        { Language.English, new[] { Language.Russian, Language.English }, 1 },
        { Language.Russian, new[] { Language.Portuguese, Language.English, Language.Russian }, 2 },
        { Language.Russian, new[] { Language.Portuguese, Language.English }, 1 },
        { Language.English, new[] { Language.Russian, Language.Portuguese }, -1 },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Set_clip_plays_the_clip_of_the_current_language_else_of_the_default_one_else_nothing(Language current, Language[] languages, int played)
    {
        using var stage = new Stage();
        LocalizationManager.CurrentLanguage = current;
        var slides = new EngineSceneObject("Slides");
        var displayer = slides.Add<ImagesDisplayer>();
        displayer.source = slides.Add<SoundSource>();
        var clips = languages.Select((l, i) => new SetClip.LocalizedClip { language = l, clip = Clip("track " + i) }).ToList();
        new SetClip { clips = clips.Cast<SetClip.LocalizedClip?>().ToList() }.OnEnter(null);
        // With no match the source is left without a clip rather than given the first in the list.
        if (played < 0) Assert.Null(displayer.source.Clip);
        else Assert.Same(clips[played].clip, displayer.source.Clip);
        Assert.Equal(played >= 0, displayer.source.IsPlaying);
        // The expected indexes rest on English being the default, so that is checked here as well.
        Assert.Equal(LocalizationManager.DefaultLanguage, Language.English);
    }

    [Fact]
    public void A_new_sound_track_waits_for_the_playing_one_to_fade_out_and_starts_at_full_volume()
    {
        using var stage = new Stage();
        var slides = new EngineSceneObject("Slides");
        var displayer = slides.Add<ImagesDisplayer>();
        var source = displayer.source = slides.Add<SoundSource>();
        // Looping keeps the short first clip playing, so that the fade and not the clip's end
        // decides when the second one starts.
        source.Loop = true;
        // Nothing is playing yet, so the first clip starts at once and at full volume.
        displayer.StartPlaying(Clip("first"));
        Assert.Equal(("first", 1f), (source.Clip!.Name, source.Volume));
        var second = Clip("second");
        displayer.StartPlaying(second);
        stage.Host.RunSeconds(0.5);
        Assert.Equal("first", source.Clip!.Name);
        // About e^-1 = 0.37 of the volume is left after half a second, well inside the range.
        Assert.InRange(source.Volume, 0.2f, 0.5f);              // falling by 2 a second of the way
        stage.Host.RunSeconds(1.5);
        Assert.Same(second, source.Clip);
        Assert.Equal(1, source.Volume);
        Assert.True(source.IsPlaying);
    }

    // ---- interactions and the inventory

    sealed class Talker : Behaviour, IInteractionStartInfoProvider
    {
        /// <summary>
        /// One hook for the object's whole life, so the saver's listener can be counted and must be
        /// gone once the saver is disabled.
        /// </summary>
        public Hook onStart = new();
        public Hook OnStartInteraction => onStart;
    }

    [Fact]
    public void The_interaction_saver_counts_starts_into_the_database_which_check_interaction_compares()
    {
        using var w = new QuestWorld();
        // An integer to count in, and a boolean to stand for a variable of the wrong kind.
        var db = w.Database("World", """[ { "id": "talks", "typeName": "IntegerDatabaseVariable", "serialized": { "value": 0 } }, { "id": "flag", "typeName": "BoolDatabaseVariable", "serialized": { "value": true } } ]""");
        w.Holder();
        var o = new EngineSceneObject("Trader");
        var talker = o.Add<Talker>();
        var saver = o.Add<InteractionSaver>();
        saver.variable = new DatabaseVaribleReference(db, "talks");
        // Makes a new condition for each question, so the answer comes from the database and not
        // from an earlier test.
        bool Check(CheckInteraction.CompareType type, int count) => new CheckInteraction { variable = new(db, "talks"), compareType = type, count = count }.IsSatisfied;
        Assert.False(Check(CheckInteraction.CompareType.Greater, 0));

        talker.onStart.Invoke();
        Assert.True(Check(CheckInteraction.CompareType.Greater, 0));
        Assert.True(Check(CheckInteraction.CompareType.Equal, 1));
        Assert.False(Check(CheckInteraction.CompareType.Less, 1));
        // A disabled saver takes its listener off the hook, so the second start goes uncounted and
        // the value stays 1.
        saver.Enabled = false;
        talker.onStart.Invoke();
        Assert.True(Check(CheckInteraction.CompareType.Equal, 1));
        Assert.Equal(0, talker.onStart.ListenerCount);

        // A compare type outside the enum is not satisfied and logs an error, as does a variable
        // that is not an integer.
        Assert.False(Check((CheckInteraction.CompareType)3, 1));
        Assert.False(new CheckInteraction { variable = new(db, "flag") }.IsSatisfied);
        // Swapped while the saver is off. The next start then finds a boolean it cannot count in,
        // which gives the third error.
        saver.variable = new DatabaseVaribleReference(db, "flag");
        saver.Enabled = true;
        talker.onStart.Invoke();
        Assert.Equal(new[] { "Unknown compare type", "Can't get variable", "Can't get variable" }, WorldMachineHost.Errors());
    }

    [Fact]
    public void Inventory_changes_raise_added_and_removed_events_named_after_the_items_template()
    {
        using var stage = new Stage();
        var b = new GraphBuilder();
        // One layer per event, each with a probe that writes the event's name when its node is
        // entered. The rope's layer is there to stay silent.
        foreach (var name in new[] { "Added_Knife", "Removed_Knife", "Added_Rope" })
            b.Node(name, b.AddEventLayer(name)).Do<ProbeAction>(p => p.label = name);
        // The returned copy is not needed: cloning the graph is enough for its layers to hear the
        // events.
        b.Graph.Clone(null);
        var listener = new EngineSceneObject("Quests").Add<InventoryListener>();
        // The item's name in the events is the last part of this path without its extension:
        // "Knife" gives "Added_Knife".
        var knife = new GarbageItem { IconPath = "assets/Resources/Items/Icons/Knife.object" };

        Inventory.SendAddItem(knife);
        // Dropping and removing both raise the removed event, hence the two equal entries expected
        // below.
        Inventory.SendDropItem(knife);
        Inventory.SendRemoveItem(knife);
        listener.Enabled = false;
        Inventory.SendAddItem(knife);
        // Keeps the lines that record an entry without a transition and cuts off the suffix, so
        // updates and exits do not count. The last add is missing because the listener was
        // disabled.
        Assert.Equal(new[] { "Added_Knife", "Removed_Knife", "Removed_Knife" }, ProbeLog.Lines.Where(l => l.EndsWith(" enter")).Select(l => l[..^" enter".Length]));
    }

    // ---- random numbers, addresses and scene loads

    [Theory]
    [InlineData(1, 2, 1)]
    [InlineData(5, 5, 5)]
    [InlineData(7, 3, 7)]
    [InlineData(-4, -3, -4)]
    public void A_random_number_from_a_range_of_one_or_an_empty_range_is_its_lower_end(int from, int to, int expected)
    {
        using var stage = new Stage();
        var result = new IntegerVariable();
        var step = new GenerateRandomNumber { from = new IntegerVariable { IntegerValue = from }, to = new IntegerVariable { IntegerValue = to }, numberToBeSet = result };
        // Fifty draws, because a single one could hit the expected number by chance.
        for (int i = 0; i < 50; i++)
        {
            // A value outside every case, so a step that fails to write its result is caught
            // instead of passing on the previous round's number.
            result.IntegerValue = int.MinValue;
            step.OnEnter(null);
            Assert.Equal(expected, result.IntegerValue);
        }
    }

    [Fact]
    public void Random_numbers_cover_the_range_without_its_upper_end_and_repeat_after_the_same_seed()
    {
        using var stage = new Stage();
        var result = new IntegerVariable();
        var step = new GenerateRandomNumber { from = new IntegerVariable { IntegerValue = 0 }, to = new IntegerVariable { IntegerValue = 4 }, numberToBeSet = result };
        // With four possible values, 200 draws leave practically no chance of missing one, and the
        // fixed seed makes the outcome repeatable.
        List<int> Draw() { var seen = new List<int>(); for (int i = 0; i < 200; i++) { step.OnEnter(null); seen.Add(result.IntegerValue); } return seen; }
        GenerateRandomNumber.Seed(11);
        var first = Draw();
        Assert.Equal(new[] { 0, 1, 2, 3 }, first.Distinct().Order());
        GenerateRandomNumber.Seed(11);
        // The whole sequence is compared, not just the set of values, so the step has to draw from
        // the seeded generator alone.
        Assert.Equal(first, Draw());
    }

    [Theory]
    [InlineData("https://example.org/map", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Open_url_opens_only_web_pages_and_never_through_a_shell(string url, bool opens)
    {
        using var stage = new Stage();
        var started = new List<ProcessStartInfo>();
        // Takes the place of starting a real process: it records the request and reports success,
        // so no browser opens during the test.
        Fallow.Engine.Platform.Application.ProcessStarter = p => { started.Add(p); return true; };
        try
        {
            new OpenURL { url = url }.OnEnter(null);
            Assert.Equal(opens ? 1 : 0, started.Count);
            Assert.Equal(opens ? 0 : 1, Errors().Length);
            // The address is passed as the last argument, whole and unchanged, and no shell gets
            // to interpret it.
            if (opens) Assert.Equal((false, url), (started[0].UseShellExecute, started[0].ArgumentList[^1]));
        }
        finally { Fallow.Engine.Platform.Application.ProcessStarter = null; }
    }

    [Fact]
    public void Load_scene_holds_the_level_loading_while_the_scene_loads_and_gives_input_back_after()
    {
        using var stage = new Stage();
        var app = new EngineSceneObject("Application");
        app.Add<ApplicationManager>();
        // Loading replaces the scene, and the application object has to outlive that for the load
        // to be finished and input given back.
        EngineObject.KeepAcrossLoads(app);
        var loaded = new IsSceneLoaded();
        // The inverted condition has to disagree with the plain one while the load runs.
        var loading = new IsSceneLoaded { invert = true };
        Assert.True(loaded.IsSatisfied);

        new LoadScene { sceneToBeLoad = new SceneReference("assets/Scenes/Empty.scene.json"), tag = "Gate" }.OnEnter(null);
        // OnEnter returns with the load still under way, so the flag and the input lock must
        // already be set before any frame runs.
        Assert.False(loaded.IsSatisfied);
        Assert.True(loading.IsSatisfied);
        Assert.True(EventManager.Instance.IsInputFreezed);
        // Runs frames until the load is over, or fails when the limit is reached.
        Assert.True(stage.Host.Host.RunUntil(() => loaded.IsSatisfied, 5));
        Assert.Equal("Empty", Scenes.ActiveName);
        Assert.False(EventManager.Instance.IsInputFreezed);
        Assert.Empty(Errors());
        // Compared with the platform the tests run on, so the check holds on every system.
        Assert.Equal(Fallow.Engine.Platform.Application.Platform == PlatformId.LinuxDesktop, new IsPlatform { platform = PlatformId.LinuxDesktop }.IsSatisfied);
        Assert.NotEqual(new IsPlatform().IsSatisfied, new IsPlatform { invert = true }.IsSatisfied);
    }

    [Fact]
    public void A_scene_that_cannot_be_loaded_gives_the_loaders_error_and_hands_back_input_and_a_clear_screen()
    {
        using var stage = new Stage();
        new EngineSceneObject("Application").Add<ApplicationManager>();
        var fade = new EngineSceneObject("Fade").Add<FadeController>();
        stage.Host.Step();
        // Starts from a fully covered screen; a failed load that left it so would strand the
        // player behind it.
        fade.FadeLevel = 1;

        new LoadScene { sceneToBeLoad = new SceneReference("assets/Scenes/Nowhere.scene.json") }.OnEnter(null);
        stage.Host.Run(3);
        Assert.Equal(new[] { "Can't load scene Nowhere: there is no such scene" }, Errors());
        Assert.False(SceneLoadManager.LevelLoading);
        Assert.False(EventManager.Instance.IsInputFreezed);
        Assert.Equal(0, fade.FadeLevel);

        // The flag is set by hand to imitate a load in progress. The refusal must not leave input
        // locked, since no load of its own will follow to unlock it.
        SceneLoadManager.LevelLoading = true;                   // another load runs: refused
        new LoadScene { sceneToBeLoad = new SceneReference("assets/Scenes/Empty.scene.json") }.OnEnter(null);
        Assert.Equal("Can't start the transfer to Empty while a level is loading", Errors()[^1]);
        Assert.False(EventManager.Instance.IsInputFreezed);
    }

    /// <summary>
    /// The name is the last part of the path without the scene extension, and ".scene.json" goes as
    /// a whole: cutting at the last dot would leave "TestLevel1.scene". A bare name passes
    /// unchanged and an empty path gives an empty name.
    /// </summary>
    [Theory]
    [InlineData("assets/Scenes/TestLevel1.scene.json", "TestLevel1")]
    [InlineData("Scenes/Old.unity", "Old")]
    [InlineData("Empty", "Empty")]
    [InlineData("", "")]
    public void A_scene_reference_names_its_scene_without_the_scene_files_extension(string path, string name)
        => Assert.Equal(name, new SceneReference(path).SceneName);

    [Fact]
    public void Log_action_writes_the_elements_name_and_kind_not_its_value()
    {
        using var stage = new Stage();
        var b = new GraphBuilder();
        // Name and value differ, so the logged text shows which of the two was used.
        var note = b.Text("Reported", "the value");
        new LogAction { valueToPrint = note }.OnEnter(null);
        Assert.Equal("Reported (StringVariable)", Log.Lines[^1].Text);
        // Written as information, so the line does not appear among the errors that other tests
        // compare.
        Assert.Equal(LogLevel.Information, Log.Lines[^1].Level);
    }
}
