/*
 * Checks how materials are shared, copied and read, and how a pass orders what they draw.
 * Renderers share a material until Material is read on one of them, which gives that renderer a
 * copy of its own. The drawing test steps a HeadlessHost and reads the camera's pass.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Own_material_is_a_copy_and_object_copies_share_materials()
    {
        using var host = new HeadlessHost();
        var shared = new Material(Color.Red, "Paint");
        var a = new SceneObject("a").Add<MeshRenderer>().UseShape(PrimitiveShape.Box);
        a.SharedMaterial = shared;
        var b = EngineObject.Spawn(a);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Same(a.Mesh, b.Mesh);

        // Reading Material replaces b's shared material with its own copy, so the tint does not
        // reach shared or a.
        b.Material.SetColor("_TintColor", new Color(1, 1, 1, 0.5f));
        Assert.NotSame(shared, b.SharedMaterial);
        Assert.Same(b.SharedMaterial, b.Material);                     // made once
        Assert.False(shared.HasProperty("_TintColor"));
        // The white tint leaves the red as it is, and its alpha of 0.5 carries over, which makes
        // b's material transparent.
        Assert.Equal(new Color(1, 0, 0, 0.5f), b.Material.DrawColor);
        Assert.True(b.Material.IsTransparent);
        Assert.False(shared.IsTransparent);
    }

    [Fact]
    public void Named_properties_keep_their_values_and_absent_ones_read_neutral()
    {
        var m = new Material();
        m.SetFloat("_Exposure", 1.3f);
        m.SetColor("_MoonColor", Color.Yellow);
        m.SetTextureOffset("_MainTex", new Vector2(0.25f, 0));
        Assert.Equal(1.3f, m.GetFloat("_Exposure"));
        Assert.Equal(Color.Yellow, m.GetColor("_MoonColor"));
        Assert.Equal(0f, m.GetFloat("_Missing"));
        Assert.Equal(Color.Clear, m.GetColor("_Missing"));
        // An offset set under the name _MainTex is the main texture's offset; the scale, never
        // set, reads as one.
        Assert.Equal(new Vector2(0.25f, 0), m.MainTextureOffset);
        Assert.Equal(Vector2.One, m.MainTextureScale);
        var copy = new Material(m);
        // The copy holds its own values: setting 2 here leaves 1.3 in m.
        copy.SetFloat("_Exposure", 2);
        Assert.Equal(1.3f, m.GetFloat("_Exposure"));
        Assert.Same(Shader.Find("Lit"), m.Shader);
        Assert.Equal(ShaderLook.Lit, Shader.Find("Some/Custom").Look);   // unknown shaders draw lit
    }

    [Fact]
    public void Transparent_materials_are_drawn_after_solid_ones_far_to_near()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("cam").Add<Camera>();
        var glass = new Material(new Color(1, 1, 1, 0.5f), "Glass");
        // Neither this order nor its reverse is far to near, so only sorting can give 15, 10, 5.
        foreach (var z in new[] { 5f, 15f, 10f })
        {
            var o = new SceneObject("g" + z);
            o.Transform.Position = new(0, 0, z);
            o.Add<MeshRenderer>().UseShape(PrimitiveShape.Box).SharedMaterial = glass;
        }
        // Nearest and added last, yet listed apart from the glass because its material is solid.
        new SceneObject("solid").Add<MeshRenderer>().UseShape(PrimitiveShape.Sphere).Transform.Position = new(0, 0, 3);
        host.Step();
        var pass = RenderModule.LastFrame.PassOf(cam)!;
        Assert.Single(pass.Opaque);
        Assert.Equal(new[] { 15f, 10f, 5f }, pass.Transparent.Select(d => d.World.Translation.Z));
    }
}
