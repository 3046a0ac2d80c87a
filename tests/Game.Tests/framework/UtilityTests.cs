/*
 * Covers the static helpers of zu_Utility: readable type names, steps through the scene hierarchy,
 * and text that describes where a call came from. The hierarchy test builds three nested objects,
 * while the call-site test goes through Outer and Inner to give the stack a known shape.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.Framework;

public class UtilityTests
{
    /// <summary>
    /// Types with an alias print short, Vector3 among them; DamageInfo has none and prints with its
    /// namespace.
    /// </summary>
    [Theory]
    [InlineData(typeof(void), "void")]
    [InlineData(typeof(float), "float")]
    [InlineData(typeof(Vector3), "Vector3")]
    [InlineData(typeof(object), "object")]
    [InlineData(typeof(DamageInfo), "Fallow.Game.DamageInfo")]
    public void Types_print_by_their_alias_or_full_name(Type type, string alias)
        => Assert.Equal(alias, zu_Utility.GetTypeAlias(type));

    [Fact]
    public void Hierarchy_steps_and_descendants()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        var grandchild = new SceneObject("grandchild");
        child.Transform.SetParent(root.Transform);
        grandchild.Transform.SetParent(child.Transform);
        var probe = grandchild.Add<Marker>();

        Assert.Null(zu_Utility.GetParent(root.Transform));
        // For a component the step up leads to the transform of its own object; for a transform it
        // leads to the parent.
        Assert.Same(grandchild.Transform, zu_Utility.GetParent(probe));
        Assert.Same(child.Transform, zu_Utility.GetParent(grandchild.Transform));
        Assert.True(zu_Utility.IsDescendant(grandchild.Transform, root.Transform));
        Assert.True(zu_Utility.IsDescendant(probe, root.Transform));
        // Nothing counts as its own descendant, and a null start gives false instead of throwing.
        Assert.False(zu_Utility.IsDescendant(root.Transform, root.Transform));
        Assert.False(zu_Utility.IsDescendant(root.Transform, grandchild.Transform));
        Assert.False(zu_Utility.IsDescendant(null, root.Transform));

        child.SetActive(false);
        Assert.False(zu_Utility.IsActive(child));
        Assert.True(zu_Utility.IsActive(grandchild));   // its own flag, whatever its parent says
        EngineObject.DestroyNow(grandchild);
        // The component went with its object; asking for its parent must give null, not an
        // exception.
        Assert.Null(zu_Utility.GetParent(probe));
    }

    [Fact]
    public void Call_site_text_names_the_calling_chain()
    {
        // Ask passes a depth of 1, which leaves Ask itself out, so the chain ends with its caller,
        // Call.
        string full = Outer.Call(showOnlyLast: false);
        Assert.EndsWith("Outer:Call", full);
        Assert.Contains(" --> ", full);
        Assert.Equal("Outer:Call", Outer.Call(showOnlyLast: true));
    }

    static class Outer
    {
        /// <summary>
        /// Inlining would remove this method's frame from the stack, and with it the name the test
        /// looks for.
        /// </summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        public static string Call(bool showOnlyLast) => Inner.Ask(showOnlyLast);
    }

    static class Inner
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        public static string Ask(bool showOnlyLast) => zu_Utility.GetErrorLocation(1, showOnlyLast);
    }

    class Marker : Behaviour { }
}
