/*
 * Checks the item view in the HUD: camera field of view, pages, reading, show and hide notices,
 * and how the model is drawn and turned. Each test loads the first location through Open and calls
 * SetVisible with a copied catalogue item, which fills the pages, parts and rotation checked
 * afterwards. Drawing is judged from the passes of the last rendered frame, so the game must step
 * after a change before the frame is read.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.inventory;

/// The item view in the HUD of the first location: field of view, pages and reading, its notices and drawing.
public class ItemInspectorTests
{
    const string Pickups = "assets/Resources/Items/Pickups/";

    /// <summary>
    /// The state is set on the copy because it decides whether a foreign document may be read; by
    /// default the item counts as owned.
    /// </summary>
    static BaseItem Catalogue(string pickup, WearState state = WearState.Inventory)
    {
        var item = Inventory.AllItems.First(i => i.PickUpPath == Pickups + pickup + ".object").Copy();
        item.wearState = state;
        return item;
    }

    /// <summary>
    /// Steps three times before looking for the inspector. The caller owns the returned game and
    /// must dispose it, which the tests do with a using variable.
    /// </summary>
    static (TestGame game, ItemInspector inspector) Open()
    {
        var game = TestGame.Load("TestLevel1");
        game.Step(3);
        return (game, EngineObject.FindFirst<ItemInspector>()!);
    }

    [Fact]
    public void The_field_of_view_follows_the_kind_or_the_templates_parameters_and_pages_turn_within_their_range()
    {
        var (game, inspector) = Open();
        using var _ = game;
        foreach (var (pickup, fov) in new[] { ("AssaultRifle", 5f), ("Bandage", 10f), ("SurveyNote", 8f) })
        {
            inspector.SetVisible(Catalogue(pickup));
            // Written as Assert.True to pass the pickup name along, so a failure tells which item
            // had the wrong angle.
            Assert.True(fov == inspector.cameraToRender!.FieldOfView, pickup);
        }
        // The page checks rely on the note being the last item shown by the loop.
        Assert.Equal(2, inspector.pages.Count);                       // the note's two pages
        Assert.True(inspector.showTextButton!.Object.ActiveSelf && inspector.nextButton!.Object.ActiveSelf);
        Assert.StartsWith("Day 12.", inspector.text!.Text);
        Assert.False(inspector.previousButton!.interactable);
        // An index past the end is held to the last page: with two pages, 5 becomes 1, and the
        // next button goes dead.
        inspector.SetPage(5);
        Assert.Equal(1, inspector.currentPage);
        Assert.StartsWith("Two pieces of cloth", inspector.text.Text);
        Assert.False(inspector.nextButton.interactable);
        // The note is shown at a turn of its own, here -60 degrees about X, which still holds
        // after paging.
        Assert.Equal(Rotations.Euler(-60, 0, 0), inspector.rotation);

        inspector.SetVisible(Catalogue("Bandage"));                   // one page: no page buttons
        Assert.Single(inspector.pages);
        Assert.False(inspector.nextButton.Object.ActiveSelf || inspector.previousButton.Object.ActiveSelf);
    }

    [Fact]
    public void A_foreign_document_is_readable_only_when_owned_and_reading_twice_runs_the_handlers_twice_but_teaches_once()
    {
        var (game, inspector) = Open();
        using var _ = game;
        inspector.SetVisible(Catalogue("ForeignDocument", WearState.AllBuyItems));
        Assert.False(inspector.showTextButton!.Object.ActiveSelf);
        // The same document with only its state changed, so ownership alone brings the text button
        // back.
        inspector.SetVisible(Catalogue("ForeignDocument", WearState.Inventory));
        Assert.True(inspector.showTextButton.Object.ActiveSelf);
        inspector.SetVisible(Catalogue("SurveyNote", WearState.AllBuyItems));   // no marker: anyone may read
        Assert.True(inspector.showTextButton.Object.ActiveSelf);

        var template = ObjectManager.Instance.GetLoadedPrefab(Pickups + "SurveyNote.object")!;
        // Added to the loaded template after the note was shown, and still counted below, so
        // handlers are looked up at the time of reading. The template is shared, so the handler
        // must be destroyed in the finally block.
        var counter = template.Add<ReadEventHandler>();
        int reads = 0;
        counter.onReading.AddListener(() => reads++);
        try
        {
            // The recipe must be unknown at the start, or the check that reading teaches it would
            // prove nothing.
            Assert.False(RecipesHolder.Instance!.Knows(Recipe.GetRecipeByID("field_dressing")));
            inspector.showTextButton.onClick.Invoke();
            Assert.True(inspector.textGroup!.interactable);
            inspector.showTextButton.onClick.Invoke();                 // hides: no reading
            // The second showing of the text: the handlers run again, giving 2 reads, but the
            // recipe is still listed just once.
            inspector.SetTextState(true);
            Assert.Equal(2, reads);
            Assert.Equal(new[] { "field_dressing" }, RecipesHolder.Instance.data.FoundRecipes);
        }
        finally { EngineObject.DestroyNow(counter); }
    }

    [Fact]
    public void Each_show_is_matched_by_one_hide_and_a_death_hides_a_shown_view_once()
    {
        var (game, inspector) = Open();
        using var _ = game;
        int requests = 0, previews = 0;
        // Each counter is a balance, +1 for on and -1 for off. It stands at 1 while the view is
        // shown and 0 when hidden; a repeated notice would give 2 or -1.
        Action<bool> count = on => requests += on ? 1 : -1, preview = on => previews += on ? 1 : -1;
        EventManager.Instance.OnSetCameraRenderingState += count;
        EventManager.Instance.OnPreviewStateChanged += preview;
        inspector.SetVisible(Catalogue("Bandage"));
        // Changes the item while the view is open, which must not send a second on notice.
        inspector.SetVisible(Catalogue("Medkit"));
        Assert.Equal((1, 1), (requests, previews));
        Assert.Equal(1f, inspector.Get<CanvasGroup>()!.alpha);
        inspector.Object.GetAllInChildren<Button>(true).First(b => b.Object.Name == "Close").onClick.Invoke();
        Assert.False(inspector.isVisible);
        // The view is already closed, so neither the death nor the extra Hide may push the
        // balances below 0.
        EventManager.Instance.PlayerDie(game.Player.Object);
        inspector.Hide();
        Assert.Equal((0, 0), (requests, previews));
        inspector.SetVisible(Catalogue("Bandage"));
        // This time the view is open, so the death itself has to send the off notices.
        EventManager.Instance.PlayerDie(game.Player.Object);
        Assert.Equal((0, 0), (requests, previews));
        Assert.False(inspector.disablable!.ActiveSelf);
    }

    [Fact]
    public void The_model_is_drawn_in_the_views_camera_only_with_the_attachments_the_weapon_has_and_turns_by_itself_after_the_delay()
    {
        var (game, inspector) = Open();
        using var _ = game;
        var rifle = Catalogue("AssaultRifle");
        inspector.SetVisible(rifle);
        // Taken before the scope is attached. The part list is rebuilt by SetVisible, so the rifle
        // has to be shown again before comparing.
        int bare = inspector.infos.Count;
        rifle.Attachments!.Attach(Catalogue("Scope"));
        inspector.SetVisible(rifle);
        Assert.True(inspector.infos.Count > bare, "the scope part was not drawn");
        game.Step(2);
        var pass = RenderModule.LastFrame.Passes.First(p => p.Camera == inspector.cameraToRender);
        // One draw is expected for each material of each part, so a culled part or a stray object
        // in the pass would upset the sum.
        Assert.Equal(inspector.infos.Sum(i => i.materials.Count), pass.DrawCount);   // all in view
        Assert.Same(inspector.texture, pass.Target);
        // The first part's mesh may also appear elsewhere in the level, so other cameras fail this
        // check only when they draw it below Y -400.
        Assert.DoesNotContain(RenderModule.LastFrame.Passes.Where(p => p.Camera != inspector.cameraToRender), p => p.Opaque.Any(d => d.Mesh == inspector.infos[0].mesh && d.World.Translation.Y < -400));

        // Dragging restarts the wait. The view is checked half a second before the delay ends,
        // when it must be still, and half a second after, when it must have moved.
        inspector.OnDrag(new Vector3(100, 0, 0));
        var dragged = inspector.rotation;
        game.Run(inspector.autoRotationDelay - 0.5);
        Assert.Equal(dragged, inspector.rotation);
        game.Run(1);
        Assert.NotEqual(dragged, inspector.rotation);
        var turning = inspector.rotation;
        // Held under this test object as the key, so the finally block has to release it with the
        // same object.
        GameTime.HoldPause(this);
        try
        {
            game.Run(0.5);
            Assert.Equal(turning, inspector.rotation);
        }
        finally { GameTime.ReleasePause(this); }
    }

    [Fact]
    public void Every_model_stands_whole_in_the_middle_of_the_view_however_it_is_turned_and_the_view_in_the_middle_of_the_screen()
    {
        var (game, inspector) = Open();
        using var _ = game;
        var camera = inspector.cameraToRender!;
        var turns = new[] { Quaternion.Identity, Rotations.Euler(0, 90, 0), Rotations.Euler(90, 0, 0), Rotations.Euler(35, 60, 20) };
        // The can sits on its template's origin, the rifle is long, the mini-gun large; the note has its own turn.
        foreach (var pickup in new[] { "CannedMeat", "AssaultRifle", "Minigun", "SurveyNote", "Boots" })
            foreach (var turn in turns)
            {
                inspector.SetVisible(Catalogue(pickup));
                // Set after SetVisible, so that it replaces the turn the item is shown with.
                inspector.rotation = turn;
                game.Step();
                var pass = RenderModule.LastFrame.Passes.First(p => p.Camera == camera);
                // Starting from the opposite extremes lets the first vertex set both corners.
                Vector2 min = new(float.MaxValue), max = new(float.MinValue);
                foreach (var draw in pass.Opaque.Concat(pass.Transparent))
                    foreach (var v in draw.Mesh.Vertices)
                    {
                        // Projects the real vertices, not a bounding box, into the camera's
                        // viewport, where 0 to 1 on both axes is the visible area.
                        var seen = camera.WorldToViewportPoint(Vector3.Transform(v, draw.World));
                        min = Vector2.Min(min, new Vector2(seen.X, seen.Y));
                        max = Vector2.Max(max, new Vector2(seen.X, seen.Y));
                    }
                string where = $"{pickup} turned {Rotations.ToEuler(turn)}: seen from {min} to {max}";
                Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= 1 && max.Y <= 1, where);
                var middle = (min + max) / 2;
                // The middle may be off by 0.08 of the view: a model seen from 0.2 to 0.9 across
                // has its middle at 0.55 and passes, one from 0.3 to 0.9 has 0.6 and fails.
                Assert.True(MathF.Abs(middle.X - 0.5f) < 0.08f && MathF.Abs(middle.Y - 0.5f) < 0.08f, where);
            }

        var view = RectTransform.Of(inspector.image!.Object);
        // Corners 0 and 2 lie diagonally opposite, so the mean of their X values is the centre.
        // They are read anew on each call, since the view moves.
        float Centre() => (view.GetWorldCorners()[0].X + view.GetWorldCorners()[2].X) / 2;
        Assert.Equal(Screen.Width / 2f, Centre(), 1f);
        inspector.SetTextState(true);                                  // beside the page text it moves aside
        // More than 50 to the left of the middle, so a rounding difference cannot pass for the
        // move.
        Assert.True(Centre() < Screen.Width / 2f - 50, $"the view stays at {Centre()} beside the text");
        inspector.SetTextState(false);
        Assert.Equal(Screen.Width / 2f, Centre(), 1f);
    }

    [Fact]
    public void The_properties_window_opens_the_view_for_its_item()
    {
        var (game, inspector) = Open();
        using var _ = game;
        var window = EngineObject.FindFirst<ItemProperties>()!;
        // Goes through the window's own button, to check that the item it shows is the one handed
        // to the view.
        window.Show(Catalogue("SurveyNote"), null);
        window.inspect!.onClick.Invoke();
        Assert.True(inspector.isVisible);
        Assert.Equal("Survey note", inspector.itemName!.Text);
    }
}
