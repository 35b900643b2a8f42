/*
 * Tests how materials store named properties and how mesh renderers share or copy them. The first
 * three tests work on materials alone: aliased texture names, defaults for unset properties, and
 * independent copies. The last one attaches materials to two objects in a scene and checks that
 * asking one renderer for its own set leaves the other untouched.
 */
using System.Numerics;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Tests.Support;

namespace Stuntline.Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// Run in both directions, so neither name may be a mere read-only alias of the other.
    /// </summary>
    [Theory]
    [InlineData("_MainTex", "_BaseMap")]
    [InlineData("_BaseMap", "_MainTex")]
    public void Both_names_of_the_main_texture_reach_the_same_texture_and_offset(string written, string read)
    {
        var m = new Material("Road");
        var tex = Texture.Solid("grey", Color.Gray);
        m.SetTexture(written, tex);
        m.SetTextureOffset(written, new Vector2(0, 2));
        Assert.Same(tex, m.GetTexture(read));
        Assert.Same(tex, m.MainTexture);
        Assert.Equal(new Vector2(0, 2), m.GetTextureOffset(read));
        Assert.Equal(new Vector2(0, 2), m.MainTextureOffset);
    }

    [Fact]
    public void Named_properties_keep_apart_and_unset_ones_read_their_defaults()
    {
        var m = new Material("Blur", ShaderKind.SpeedBlur);
        m.SetFloat("_Size", 0.5f);
        m.SetTexture("_EmissionMap", Texture.Solid("glow", Color.Cyan));
        m.SetColor("_BaseColor", Color.Red);

        Assert.Equal(0.5f, m.GetFloat("_Size"));
        Assert.Equal(0f, m.GetFloat("_Other"));
        // _BaseColor and the Color property are the same value.
        Assert.Equal(Color.Red, m.Color);
        Assert.Null(m.MainTexture);
        // Setting a texture does not set its scale, which reads as one until written.
        Assert.Equal(Vector2.One, m.GetTextureScale("_EmissionMap"));
        Assert.True(m.HasProperty("_EmissionMap"));
        Assert.False(m.HasProperty("_Missing"));
    }

    [Fact]
    public void A_copy_changes_alone()
    {
        var source = new Material("Car_Body") { Color = Color.Blue };
        source.SetFloat("_Size", 1f);
        var copy = new Material(source) { Color = Color.Green };
        copy.SetFloat("_Size", 2f);
        copy.MainTextureOffset = new Vector2(1, 0);

        // Three kinds of state are compared, a colour, a named float and a texture offset, since
        // sharing any of them would let the copy's changes show in the source.
        Assert.Equal((Color.Blue, 1f, Vector2.Zero), (source.Color, source.GetFloat("_Size"), source.MainTextureOffset));
        Assert.Equal((Color.Green, 2f), (copy.Color, copy.GetFloat("_Size")));
    }

    [Fact]
    public void A_renderer_copies_its_materials_once_and_leaves_the_shared_ones_alone()
    {
        var host = Hosts.Empty();
        var shared = new Material("Car_Body") { Color = Color.White };
        var glass = new Material("Glass");
        var mesh = Primitives.Cube();
        var a = host.Scenes.ActiveScene.CreateObject("A").AddMesh(mesh, shared, glass);
        var b = host.Scenes.ActiveScene.CreateObject("B").AddMesh(mesh, shared);

        // Reading Materials is what makes the copies. SharedMaterial, used for b below, makes
        // none.
        var own = a.Materials;
        own[0].Color = Color.Red;

        // A second read must return the same instance, or the red set above would be lost on a
        // fresh copy.
        Assert.Same(own[0], a.Materials[0]);
        Assert.Contains("_Body", own[0].Name);
        Assert.NotSame(shared, own[0]);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        // Drawing has to use the copies, otherwise changes to them would never be seen.
        Assert.Equal(own, a.DrawMaterials);
        Assert.Equal(2, own.Length);
    }
}
