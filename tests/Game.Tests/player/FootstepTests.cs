/*
 * Checks how a footstep finds its sound, from the ground under a hit to the clip that is played.
 * The first tests use Table, a small FootStepManager filled in code, to pin down the choice of
 * surface, clip and pitch. The next ones build a terrain or a textured mesh and ask which layer or
 * texture lies at a point. The last two load TestLevel1, where Listen records the surface of each
 * step as the player walks, or rays probe the foot path.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.player;

public class FootstepTests
{
    /// <summary>
    /// Eight silent samples are enough, since the tests tell clips apart by reference and never by
    /// their sound.
    /// </summary>
    static SoundClip Clip(string name) => new(name, new float[8]);

    /// A footstep table made in code: Stone (three clips, listing the stone texture), Dust (no clips, listing
    /// the shared texture), Sand (one clip, listing the shared texture).
    sealed class Table : IDisposable
    {
        /// <summary>
        /// Field initializers run in order before the constructor body, so the host is there when
        /// the manager's object is made.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public readonly FootStepManager Manager;
        public readonly Texture2D Stone = new(1, 1, "Stone"), Shared = new(1, 1, "Shared");
        public readonly SoundClip A = Clip("A"), B = Clip("B"), C = Clip("C"), Sand = Clip("Sand");

        public Table()
        {
            Manager = new SceneObject("Footsteps").Add<FootStepManager>();
            // A fixed seed makes the random picks the same in every run.
            Manager.Random = new Random(5);
            // A random pitch range of 1 to 1 leaves only speed and time scale to change the pitch,
            // which lets the pitch test expect exact numbers.
            Manager.surfaceTypes.Add(new FootStepManager.SurfaceType { SurfaceName = "Stone", RandomPitch = new Vector2(1, 1), Sounds = { A, B, C }, Textures = { Stone } });
            Manager.surfaceTypes.Add(new FootStepManager.SurfaceType { SurfaceName = "Dust", Textures = { Shared } });
            Manager.surfaceTypes.Add(new FootStepManager.SurfaceType { SurfaceName = "Sand", Sounds = { Sand }, Textures = { Shared } });
        }

        public void Dispose()
        {
            // The time scale is static and would outlive the test that changed it, so it is put
            // back to 1 here.
            GameTime.Scale = 1;
            Host.Dispose();
        }
    }

    [Fact]
    public void Several_clips_never_repeat_in_a_row_and_the_one_played_moves_to_the_front()
    {
        using var t = new Table();
        var stone = t.Manager.surfaceTypes[0];
        SoundClip? last = null;
        var heard = new HashSet<SoundClip>();
        for (int i = 0; i < 40; i++)
        {
            // Surface 0 is named by number, so no texture is needed. The clip just played sits at
            // the front of the list, which is how the next pick can tell what to avoid.
            var clip = t.Manager.GetClip(0, null, 0, out _)!;
            Assert.NotSame(last, clip);
            Assert.Same(clip, stone.Sounds[0]);
            heard.Add(clip);
            last = clip;
        }
        // 40 draws without a repeat could still swap between two clips, so all three must have
        // been heard.
        Assert.Equal(3, heard.Count);
    }

    [Theory]
    [InlineData(2, null, "Sand")]          // one clip by number
    [InlineData(-1, "Shared", "Sand")]     // by texture: the first listing surface with clips
    [InlineData(-1, "Stone", "stone")]
    [InlineData(1, null, null)]            // a surface without clips
    [InlineData(7, null, null)]            // a number outside the table
    [InlineData(-1, "Other", null)]        // a texture nobody lists
    [InlineData(-1, null, null)]
    public void A_surface_is_chosen_by_number_or_by_texture(int id, string? texture, string? expected)
    {
        using var t = new Table();
        // "Other" makes a new texture that no surface lists, while a null name passes no texture
        // at all.
        Texture? tex = texture switch { "Shared" => t.Shared, "Stone" => t.Stone, "Other" => new Texture2D(1, 1), _ => null };
        // A number of -1 leaves the choice to the texture. For the shared texture, Dust is listed
        // first but has no clips, so the search goes on to Sand.
        var clip = t.Manager.GetClip(id, tex, 0, out float pitch);
        if (expected is null)
        {
            Assert.Null(clip);
            Assert.Equal(0f, pitch);
            return;
        }
        Assert.NotNull(clip);
        // Lowercase "stone" stands for any of the three Stone clips, because which of them comes
        // up is random.
        if (expected == "stone") Assert.Contains(clip, t.Manager.surfaceTypes[0].Sounds);
        else Assert.Same(t.Sand, clip);
        Assert.True(pitch > 0);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(5f, 1f, 2f)]
    [InlineData(5f, 0.5f, 1f)]
    [InlineData(20f, 1f, 3f)]               // the curve's end holds beyond it
    public void The_pitch_rises_with_speed_and_follows_the_time_scale(float speed, float timeScale, float expected)
    {
        using var t = new Table();
        // The scale multiplies the pitch the speed has given: at speed 5 the curve gives 2, and
        // half time makes it 2 × 0.5 = 1.
        GameTime.Scale = timeScale;
        t.Manager.GetClip(0, null, speed, out float pitch);
        Assert.Equal(expected, pitch, 3);
    }

    /// <summary>
    /// On a tie the lowest layer number wins, so 0.5 and 0.5 give 0. Weights that are all zero give
    /// 0 too, and so does a terrain without layers.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.3f, 0.3f, 0.4f }, 2)]
    [InlineData(new[] { 0.5f, 0.5f, 0f }, 0)]
    [InlineData(new[] { 0f, 0f, 0f }, 0)]
    [InlineData(new float[0], 0)]           // no layers
    public void The_strongest_terrain_layer_names_the_ground(float[] weights, int expected)
    {
        using var host = new HeadlessHost();
        var data = new TerrainData(9, new Vector3(40, 2, 40));
        var terrain = new SceneObject("Ground").Add<Terrain>();
        // The 40 × 40 terrain now runs from -20 to 20. The point (5, 0, 5) lies 25 / 40 = 0.625
        // along each side, in the second of two cells both ways, which is cell 1 × 2 + 1 = 3.
        terrain.Transform.Position = new Vector3(-20, 0, -20);
        terrain.Data = data;
        for (int i = 0; i < weights.Length; i++) data.Layers.Add(new TerrainLayer { name = "L" + i });
        if (weights.Length > 0)
        {
            // 2 × 2 cells: the one under (5, 0, 5) carries the weights, the others all go to the last layer.
            var values = new float[4 * weights.Length];
            // Weights are stored cell by cell with the layers side by side. The other three cells
            // name the last layer, so reading a wrong cell shows up wherever a different layer is
            // expected.
            for (int c = 0; c < 4; c++)
                for (int l = 0; l < weights.Length; l++) values[c * weights.Length + l] = c == 3 ? weights[l] : l == weights.Length - 1 ? 1 : 0;
            data.SetLayerWeights(2, values);
        }
        Assert.Equal(expected, FootStepManager.GetTerrainTextureId(new Vector3(5, 0, 5), terrain));
        // Beyond the edge the nearest cell counts.
        Assert.Equal(expected, FootStepManager.GetTerrainTextureId(new Vector3(60, 0, 90), terrain));
        // A terrain without data gives -1, which keeps it apart from one with data but no layers,
        // where the answer is 0.
        terrain.Data = null;
        Assert.Equal(-1, FootStepManager.GetTerrainTextureId(new Vector3(5, 0, 5), terrain));
    }

    [Fact]
    public void The_control_texture_names_the_layer_texture_under_the_hit()
    {
        using var host = new HeadlessHost();
        var control = new Texture2D(2, 1, "Control");
        // Each colour channel is the weight of the splat texture with the same place in the order.
        // Red leads in this left pixel, so splat 0 is expected there.
        control.SetPixel(0, 0, new Color(0.9f, 0.1f, 0, 0));
        control.SetPixel(1, 0, new Color(0.2f, 0.7f, 0.7f, 0));   // green and blue tie: the first wins
        var splats = Enumerable.Range(0, 4).Select(i => new Texture2D(1, 1, "Splat" + i)).ToArray();
        var material = new Material("Patch");
        material.SetTexture("_Control", control);
        for (int i = 0; i < 4; i++) material.SetTexture("_Splat" + i, splats[i]);

        var patch = new SceneObject("Patch");
        patch.Add<MeshRenderer>().SharedMaterial = material;
        // The patch runs from x = -1 to 1 while u runs from 0 to 1. A hit at x = -0.5 has u = 0.25
        // and reads the left pixel; x = 0.5 has u = 0.75 and reads the right one.
        patch.Add<MeshCollider>().SetMesh(
            new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) },
            new[] { 0, 3, 2, 0, 2, 1 },
            new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) });
        var provider = patch.Add<FootstepTextureProvider>();
        host.Step();

        Texture2D? Under(float x)
        {
            // The ray starts one unit above the patch and is two long, so it passes through the
            // surface at height 0.
            Assert.True(Physics.Raycast(new Vector3(x, 1, 0), -Vector3.UnitY, out var hit, 2));
            return provider.GetTextureAtPosition(hit);
        }
        Assert.Same(splats[0], Under(-0.5f));
        Assert.Same(splats[1], Under(0.5f));

        // Without a control texture there are no weights to compare, and the provider must answer
        // null even for an empty hit.
        material.SetTexture("_Control", null);
        var bare = new SceneObject("Bare");
        bare.Add<MeshRenderer>().SharedMaterial = material;
        Assert.Null(bare.Add<FootstepTextureProvider>().GetTextureAtPosition(default));
    }

    /// The surface of each footstep the player's own sound source plays.
    static List<string> Listen(TestGame game)
    {
        var table = FootStepManager.Instance!;
        var source = game.Player.Object.AudioSource!;
        var heard = new List<string>();
        // The clip is looked up at the moment of the step, while the source still holds it. A clip
        // that no surface lists is noted as "none", so a stray sound fails the comparison instead
        // of vanishing.
        game.Player.Camera.BobStepCallback += () =>
        {
            var surface = table.surfaceTypes.FirstOrDefault(s => s.Sounds.Contains(source.Clip));
            heard.Add(surface?.SurfaceName ?? "none");
        };
        return heard;
    }

    [Fact]
    public void Footsteps_sound_of_the_warehouse_floor_then_of_the_grass_outside_and_of_the_gravel_yard()
    {
        using var game = TestGame.Load("TestLevel1");
        var player = game.Player.TeleportTo(game.Find("GroundSounds/InWarehouse"));
        var heard = Listen(game);
        game.Step(2).Hold(Key.W);
        // Crossing z = 0 is taken as leaving the warehouse. The limit of 6 ends the wait if the
        // player gets stuck, and the message then tells where.
        Assert.True(game.RunUntil(() => player.Position.Z < 0, 6), $"never left the warehouse: {player.Position}");
        game.Run(1.5).Release(Key.W);
        Assert.Equal("Concrete", heard[0]);
        Assert.Equal("Grass", heard[^1]);
        // Distinct keeps the order of first hearing, so this also rules out a third surface on the
        // way.
        Assert.Equal(new[] { "Concrete", "Grass" }, heard.Distinct());

        // The callback goes on adding to this same list, so it is emptied and not replaced.
        heard.Clear();
        player.TeleportTo(new Vector3(31, 0.1f, -40), 0);
        game.Step(2).Hold(Key.W).Run(2).Release(Key.W);
        // Assert.All passes on an empty list, so without this check a silent walk would count as
        // gravel.
        Assert.NotEmpty(heard);
        Assert.All(heard, h => Assert.Equal("Gravel", h));
    }

    [Fact]
    public void The_foot_path_sounds_of_gravel_boards_and_grass_across_its_width()
    {
        using var game = TestGame.Load("TestLevel1");
        var path = game.Find("GroundSounds/FootPath");
        var provider = path.Get<FootstepTextureProvider>()!;
        string Under(float x)
        {
            // The offset is added to the path's position along the world's x axis; the ray falls
            // from one unit above it.
            Assert.True(Physics.Raycast(path.Transform.Position + new Vector3(x, 1, 0), -Vector3.UnitY, out var hit, 2));
            return provider.GetTextureAtPosition(hit)!.Name;
        }
        Assert.Equal(new[] { "Gravel", "Wood", "Grass" }, new[] { Under(-2.5f), Under(0.2f), Under(2.5f) });
    }
}
