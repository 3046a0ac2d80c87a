/*
 * Checks small world objects one by one, on scenes built by hand and without a level. Each test
 * opens TestData and then a HeadlessHost, which are disposed in reverse order, and creates its
 * objects. The host's steps bring the components to life and move time and physics on. Some calls,
 * such as TriggerEntered, GetDamage and Show, are made directly, and their effects are read from
 * the objects, from listeners that count events or from the log.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Collectibles;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.inventory;

/// Collectible documents, the interactable object's conditions, the trigger handlers, the door trigger and the
/// training dummy's body.
public class CollectibleTests
{
    /// <summary>
    /// Two bundles stand against the three labels that Document makes, so the third label has
    /// nothing to show. Entries with language 10 are the ones expected under English, those with 30
    /// under Russian.
    /// </summary>
    const string TwoBundles = """
        { "strings": [
          { "localizedStrings": [ { "value": "Wanted", "language": 10 }, { "value": "Розыск", "language": 30 } ] },
          { "localizedStrings": [ { "value": "Cans", "language": 10 }, { "value": "Консервы", "language": 30 } ] } ] }
        """;

    /// <summary>
    /// Builds a sheet hanging on a wall. It stays inactive until the text file and labels are
    /// assigned, so that the document does not wake up half filled. A null text leaves it without a
    /// text file, and canvas false leaves out the canvas that Show needs to bring it to the screen.
    /// </summary>
    static Collectible Document(string? text, bool canvas, out Label[] labels, out SceneObject wall)
    {
        wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(3, 1.5f, 2);
        var sheet = new SceneObject("Sheet");
        sheet.SetActive(false);
        sheet.Transform.SetParent(wall.Transform, false);
        sheet.Transform.LocalPosition = new Vector3(0, 0, -0.05f);
        // At this scale the 600 by 800 sheet measures 0.6 by 0.8 in the world. The small scale and
        // the offset from the wall are what Hide must bring back.
        sheet.Transform.LocalScale = new Vector3(0.001f);
        RectTransform.Of(sheet).SizeDelta = new Vector2(600, 800);
        if (canvas) sheet.Add<Canvas>().Mode = CanvasMode.WorldSpace;
        var document = sheet.Add<Collectible>();
        if (text is not null) document.textFile = new TextAsset(text);
        labels = new Label[3];
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject("Text " + i);
            o.Transform.SetParent(sheet.Transform, false);
            labels[i] = o.Add<Label>();
            // A marker text tells a label that was never written to from one that was filled or
            // emptied.
            labels[i].Text = "untouched";
            document.texts.Add(labels[i]);
        }
        sheet.SetActive(true);
        return document;
    }

    [Fact]
    public void A_document_fills_as_many_texts_as_it_has_bundles_follows_the_language_and_goes_to_the_screen_and_back()
    {
        using var data = new services.TestData();
        using var host = new HeadlessHost();
        // The language is set before the first step, so the first fill is in English whatever was
        // current before.
        LocalizationManager.CurrentLanguage = Language.English;
        var document = Document(TwoBundles, true, out var labels, out var wall);
        host.Step();
        Assert.Equal(new[] { "Wanted", "Cans", "untouched" }, labels.Select(l => l.Text));
        int shown = 0, hidden = 0;
        document.onShow.AddListener(() => shown++);
        document.onHide.AddListener(() => hidden++);
        // Show takes the sheet off the wall and resets its scale, so the place to return to has to
        // be noted first.
        var placed = document.Transform.Position;

        document.Show();
        Assert.True(EventManager.Instance.IsInputFreezed);
        Assert.Equal(CanvasMode.ScreenOverlay, document.Get<Canvas>()!.Mode);
        Assert.True(document.Transform.Parent == null);
        Assert.Equal(Vector3.One, document.Transform.LocalScale);
        // The texts must change while the document is on the screen, with no step and no second
        // Show in between.
        LocalizationManager.CurrentLanguage = Language.Russian;
        Assert.Equal(new[] { "Розыск", "Консервы", "untouched" }, labels.Select(l => l.Text));

        document.Hide();
        Assert.False(EventManager.Instance.IsInputFreezed);
        Assert.Equal(CanvasMode.WorldSpace, document.Get<Canvas>()!.Mode);
        Assert.Same(wall.Transform, document.Transform.Parent);
        // Leaving the parent and returning to it recomputes the position in floats, hence a
        // tolerance and not an exact match.
        Assert.True(Vector3.Distance(placed, document.Transform.Position) < 1e-4f);
        Assert.Equal(new Vector3(0.001f), document.Transform.LocalScale);
        Assert.Equal((1, 1), (shown, hidden));
        // The current language is static and outlives this test, so it is set back to English.
        LocalizationManager.CurrentLanguage = Language.English;
        Assert.Empty(Log.Lines.Where(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void A_document_without_a_canvas_stays_and_leaves_input_free_and_a_bad_text_file_is_named()
    {
        using var data = new services.TestData();
        using var host = new HeadlessHost();
        var document = Document(TwoBundles, false, out _, out _);
        // The text is valid JSON but an array, not an object with strings, so there are no bundles
        // to read and the labels keep their marker.
        var broken = Document("[1, 2]", true, out var untouched, out _);
        // The name is given before the first step, because that is when the file is read and the
        // error has to name it.
        broken.textFile!.Name = "Posters/Broken";
        host.Step();
        document.Show();
        Assert.False(EventManager.Instance.IsInputFreezed);
        Assert.Equal("untouched", untouched[0].Text);
        var errors = Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        // One error comes from the unreadable file and one from showing the sheet that has no
        // canvas; the exact count shows that neither is repeated.
        Assert.Equal(2, errors.Length);
        Assert.Contains(errors, e => e.Contains("Posters/Broken"));
        Assert.Contains("No canvas on collectible Sheet", errors);
    }

    [Fact]
    public void A_false_condition_blocks_an_interactable_until_it_is_removed()
    {
        using var data = new services.TestData();
        using var host = new HeadlessHost();
        var thing = new SceneObject("Thing").Add<Interactables.InteractableObject>();
        int used = 0;
        thing.onInteraction.AddListener(() => used++);
        // The delegate is kept in a variable because removal has to be given the same one; a
        // second lambda with the same body would not be equal to it. One false condition outweighs
        // the true one added before it.
        Func<bool> no = () => false;
        thing.AddCondition(() => true);
        thing.AddCondition(no);
        Assert.False(thing.CanInteract(null!));
        thing.RemoveCondition(no);
        Assert.True(thing.CanInteract(null!));
        thing.OnUse(null!);
        Assert.Equal(1, used);
    }

    /// <summary>
    /// The hook is limited per frame and not per collider, so a handler that must know about each
    /// collider cannot rely on it.
    /// </summary>
    [Fact]
    public void Two_colliders_entering_in_one_step_fire_the_enter_hook_once_and_the_next_frame_it_fires_again()
    {
        using var data = new services.TestData();
        using var host = new HeadlessHost();
        var zone = new SceneObject("Zone");
        var collider = zone.Add<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = new Vector3(2, 2, 2);
        var handler = zone.Add<OnTriggerEnterHandler>();
        int entered = 0;
        handler.onEnter.AddListener(() => entered++);
        host.Step();
        foreach (var name in new[] { "A", "B" })
        {
            var o = new SceneObject(name);
            // The zone reaches 1 unit from its centre, so bodies at 5 start well outside. They are
            // kinematic, so gravity does not move them and only the test does.
            o.Transform.Position = new Vector3(0, 0, 5);
            o.Add<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
            o.Add<RigidBody>().IsKinematic = true;
        }
        host.Step();
        // Both bodies are moved before the host runs again, which makes them enter in the same
        // step. With a step between the two moves, the hook would be expected to fire twice.
        foreach (var o in new[] { "A", "B" }.Select(n => EngineObject.FindAll<BoxCollider>().First(c => c.Object.Name == n)))
            o.Transform.Position = Vector3.Zero;
        host.Run(3);
        Assert.Equal(1, entered);
        // The third body appears at the origin, already inside the zone, and counts as an entry of
        // its own in a later frame.
        var c2 = new SceneObject("C");
        c2.Add<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        c2.Add<RigidBody>().IsKinematic = true;
        host.Run(3);
        Assert.Equal(2, entered);
    }

    [Fact]
    public void The_door_trigger_opens_a_closed_unlocked_door_for_a_character_brain_only()
    {
        using var data = new services.TestData();
        using var host = new HeadlessHost();
        var doorObject = new SceneObject("Door");
        doorObject.Add<Fallow.Engine.Audio.SoundSource>();
        var door = doorObject.Add<Door>();
        door.state = Door.STATE.Close;
        // The speed is set high so that the door finishes its move within the half second run
        // below.
        door.moveSpeed = 900;
        var zone = new SceneObject("Zone");
        // Being a child of the door object is the only link the test gives the trigger to its
        // door.
        zone.Transform.SetParent(doorObject.Transform, false);
        var trigger = zone.Add<NPCDoorTrigger>();
        var walker = new SceneObject("Walker").Add<BoxCollider>();
        host.Step();

        trigger.TriggerEntered(walker);                           // not a character brain
        Assert.False(door.moveNow);
        // The same collider is used again, so the added component is the only thing that changes.
        // The door is then locked first, to show that a character alone is not enough.
        walker.Object.Add<Drelmak.BaseScript>();
        host.Step();
        door.Lock();
        trigger.TriggerEntered(walker);
        Assert.False(door.moveNow);
        door.Unlock();
        trigger.TriggerEntered(walker);
        Assert.True(door.moveNow);
        host.RunSeconds(0.5);
        Assert.True(door.State);
        // The trigger only opens: a second entry must not set the open door moving again, which
        // would shut it on the walker.
        trigger.TriggerEntered(walker);                           // already open: left alone
        Assert.False(door.moveNow);
    }

    /// <summary>
    /// Health may fall below zero, but the bar stops at 0. Death lets the body be pushed, and once
    /// it comes to rest it turns kinematic and takes no more damage.
    /// </summary>
    [Fact]
    public void The_dummy_at_10_hit_for_25_goes_to_minus_15_is_pushed_and_settles_kinematic_and_two_quick_hits_blink_once()
    {
        using var data = new services.TestData();
        using var host = new HeadlessHost();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(40, 1, 40);
        var o = new SceneObject("Dummy");
        o.Transform.Position = new Vector3(0, 0.5f, 0);
        o.Add<BoxCollider>().Size = Vector3.One;
        var body = o.Add<RigidBody>();
        body.Mass = 20;
        body.Drag = 0.5f;
        var renderer = o.Add<MeshRenderer>().UseShape(PrimitiveShape.Box);
        var bar = new SceneObject("Bar").Add<Image>();
        var dummy = o.Add<Enemy>();
        dummy.hp = 100;
        dummy.hpView = bar;
        // The ground's top lies at 0, so a unit box rests with its centre at 0.5. Letting it
        // settle first shows that it did not fall through, and keeps the later push apart from the
        // landing.
        host.Run(60);
        Assert.True(o.Transform.Position.Y > 0.4f, $"fell to {o.Transform.Position}");
        // Read before the first hit, as this is the colour that the blink must return to; only
        // red, green and blue change during it, and the alpha stays.
        var colour = renderer.Material.Color;

        dummy.GetDamage(10, Vector3.UnitX, null);
        dummy.GetDamage(10, Vector3.UnitX, null);
        Assert.Equal(new Color(1, 0, 0, colour.A), renderer.Material.Color);
        host.RunSeconds(0.3);
        dummy.GetDamage(10, Vector3.UnitX, null);                 // within the blink: no second one
        // Now 0.6 seconds have passed since the first hit and 0.3 since the third. A blink
        // restarted by the third hit would still show red here. All three hits still cost health:
        // 100 - 30 = 70, a bar of 0.7.
        host.RunSeconds(0.3);
        Assert.Equal(colour, renderer.Material.Color);
        Assert.Equal(0.7f, bar.fillAmount, 3);

        // Health is set directly to 10, so a hit of 25 ends at -15 and shows that the value is not
        // clamped.
        dummy.hp = 10;
        dummy.GetDamage(25, Vector3.UnitX, null);
        Assert.Equal(-15, dummy.hp);
        Assert.Equal(0, bar.fillAmount);
        Assert.True(dummy.Dead);
        // The push is read after two steps, while the body still slides along the direction of the
        // hit; later it will have stopped.
        host.Run(2);
        Assert.True(body.Velocity.X > 0, $"not pushed: {body.Velocity}");
        Assert.True(host.RunUntil(() => body.IsKinematic, 10), $"never settled: {body.Velocity} {body.IsSleeping} {o.Transform.Position}");
        dummy.GetDamage(25, Vector3.UnitX, null);
        Assert.Equal(-15, dummy.hp);
    }
}
