using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.services;

public class TemplateLoadingTests
{
    public TemplateLoadingTests() => Assets.SetRoot(null);

    [Theory]
    [InlineData("assets/Resources/Services/Title.object")]
    [InlineData("assets/Resources/Services/Title.object.old")]    // everything from the first dot goes
    [InlineData("xxxxxxxxxxxxxxxxxServices/Title")]               // any 17 characters are the prefix
    public void A_stored_path_loads_its_template_and_copies_it_into_the_active_scene(string path)
    {
        using var host = new HeadlessHost();
        Log.Clear();
        var prefab = ObjectManager.Instance.GetPrefab(path);
        Assert.NotNull(prefab);
        Assert.Same(Assets.Load<Template>("Services/Title")!.Root, prefab);
        var copy = ObjectManager.Instance.GetObject(path)!;
        Assert.NotSame(prefab, copy);
        Assert.Same(Runtime.ActiveScene, copy.Scene);
        Assert.NotNull(copy.Get<TextLocalizator>());
        Assert.Equal(0, Log.ErrorCount);
    }

    [Theory]
    [InlineData("assets/Resources/", false)]                       // exactly the prefix: an empty path
    [InlineData("short", false)]
    [InlineData("assets/Resources/Services/Missing.object", false)]
    [InlineData("assets/Resources//etc/passwd", true)]             // a rooted rest leaves the resources
    [InlineData("assets/Resources/Services/../../../Scenes/Empty", false)]   // cut at the first dot
    public void A_path_that_names_no_template_gives_nothing_and_copying_it_says_so(string path, bool refused)
    {
        using var host = new HeadlessHost();
        Log.Clear();
        Assert.Null(ObjectManager.Instance.GetPrefab(path));
        Assert.Equal(refused, Log.Lines.Any(l => l.Text.Contains("refused")));
        Log.Clear();
        Assert.Null(ObjectManager.Instance.GetObject(path));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text == "Can't load GameObject at path: " + path);
    }

    [Fact]
    public void No_path_gives_nothing_without_a_word()
    {
        using var host = new HeadlessHost();
        Log.Clear();
        Assert.Null(ObjectManager.Instance.GetObject(null));
        Assert.Null(ObjectManager.Instance.GetObject(""));
        Assert.Null(ObjectManager.Instance.GetPrefab(""));
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Loading_all_of_a_folder_gives_an_array()
    {
        using var host = new HeadlessHost();
        Assert.Contains(ResourcesLoader.LoadAll<Template>("Services"), t => t.Name == "Title");
        Assert.Empty(ResourcesLoader.LoadAll<Template>("Nothing here"));
        Assert.NotNull(ResourcesLoader.Load<Template>("Services/Title"));
    }

    [Theory]
    [InlineData("Game/Data/Items/Gun.dat", "data", "Data/Items/Gun")]
    [InlineData("Game/Data/Items/Gun", "Items", "Items/Gun")]
    [InlineData("Game/Data/Items/Gun.a.b", "game", "Game/Data/Items/Gun")]
    [InlineData("Game/Database/Gun.dat", "data", null)]            // whole parts only
    [InlineData("Game/Gun.dat", "Gun.dat", "Gun")]
    public void Crop_path(string path, string part, string? expected)
        => Assert.Equal(expected, ResourcesLoader.CropPath(path, part));
}
