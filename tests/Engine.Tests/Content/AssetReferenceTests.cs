/*
 * Checks designer fields that refer to pictures, sprites, mixer groups and mixer snapshots by
 * path. Loading must put the same shared instances into the fields that Assets gives for those
 * paths, and writing must turn them back into the paths. The type of the field decides what a path
 * may name, so a path that leads to another kind of part is a fault. Each test takes the fixture
 * into use before it starts the host and loads content.
 */
using Fallow.Engine.Audio;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Resources;
using Fallow.Engine.UI;

namespace Fallow.Engine.Tests.Content;

/// Designer fields hold pictures and the groups and snapshots inside a mixer, named by resource path.
public class AssetReferenceTests
{
    [Fact]
    public void Pictures_and_mixer_parts_load_into_designer_fields_and_write_back_by_path()
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        Log.Clear();
        var kit = Assets.Load<Template>("Items/Medkit")!.Get<Kit>()!;
        var picture = Assets.Load<Texture2D>("Icons/Medkit")!;
        var mixer = Assets.Load<Mixer>("Audio/Main")!;
        Assert.Equal((2, 2), (picture.Width, picture.Height));
        // Both texture fields must hold the one loaded picture, whatever type they are declared
        // with.
        Assert.Same(picture, kit.picture);
        Assert.Same(picture, kit.anyTexture);
        // The path is the same as the picture's. The type asked for decides whether a Sprite or a
        // Texture2D comes back, and the sprite shares the picture's texture.
        Assert.Same(Assets.Load<Sprite>("Icons/Medkit"), kit.icon);
        Assert.Same(picture, kit.icon!.Texture);
        Assert.Same(mixer.FindGroup("Weapons"), kit.pickupGroup);
        Assert.Same(mixer.FindSnapshot("Quiet"), kit.calm);
        Assert.Equal(0, Log.ErrorCount);

        // Writes the template's own objects, not an instance. A group or snapshot is written as
        // the mixer's path, a slash and its name, the form it is loaded from.
        var written = ContentWriter.WriteTemplate(Assets.Load<Template>("Items/Medkit")!.Root);
        Assert.Contains("\"pickupGroup\": \"Audio/Main/Weapons\"", written);
        Assert.Contains("\"calm\": \"Audio/Main/Quiet\"", written);
        Assert.Contains("\"icon\": \"Icons/Medkit\"", written);
    }

    /// <summary>
    /// The fault names the type of the field and the full path, whichever part of the path is
    /// wrong. The mixer exists in the first two cases and is missing in the third.
    /// </summary>
    [Theory]
    [InlineData("pickupGroup", "Audio/Main/Nope", "no MixerGroup asset at Audio/Main/Nope")]
    [InlineData("pickupGroup", "Audio/Main/Quiet", "no MixerGroup asset at Audio/Main/Quiet")]    // a snapshot is no group
    [InlineData("calm", "Audio/Elsewhere/Quiet", "no MixerSnapshot asset at Audio/Elsewhere/Quiet")]
    [InlineData("icon", "Icons/Medkit/Part", "no Sprite asset at Icons/Medkit/Part")]        // a picture has no parts
    public void A_path_that_names_no_part_is_a_fault_of_the_field(string field, string path, string fault)
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        var faults = new List<ContentFault>();
        using (ContentFaults.Collect(faults))
            ContentLoader.InstantiateText($$"""{ "name": "K", "components": [ { "type": "Kit", "values": { "{{field}}": "{{path}}" } } ] }""", "K.object");
        Assert.Equal($"K.object: K > Kit.{field} (line 1): {fault}", Assert.Single(faults).ToString());
    }

    [Fact]
    public void An_image_in_an_interface_template_shows_its_sprite()
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        Log.Clear();
        var canvas = RectTransform.Create("Canvas");
        canvas.Object.Add<Canvas>();
        // The template is placed under a canvas, and the frame that follows fills the draw list
        // checked below.
        var icon = Assets.Load<Template>("UI/MedkitIcon")!.Instantiate(canvas.Transform);
        host.Step();
        var image = icon.Get<Image>()!;
        Assert.Same(Assets.Load<Sprite>("Icons/Medkit"), image.sprite);
        // Having the sprite in the field is not enough: a quad with its texture must also have
        // been drawn.
        Assert.Contains(UiSystem.DrawList.Quads, q => q.Texture == image.sprite!.Texture);
        Assert.Equal(0, Log.ErrorCount);
    }
}
