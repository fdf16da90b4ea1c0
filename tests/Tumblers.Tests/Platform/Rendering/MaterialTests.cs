/*
 * Checks how materials, property blocks and shader globals store and return values, without
 * drawing anything. Materials start from the built-in lit shader, get changed and are read back;
 * the copy tests change one side afterwards and look at the other. Only the global shader values
 * sit in static state, which outlives the test that sets them.
 */
using System.Numerics;
using Tumblers.Platform;
using Tumblers.Platform.Rendering;

namespace Tumblers.Tests.Platform.Rendering;

public class MaterialTests
{
    [Fact]
    public void Unset_values_fall_back_to_the_shaders_defaults()
    {
        var material = new Material(Shader.DefaultLit);

        Assert.Equal(Color.White, material.Color);
        Assert.Equal(new Vector4(1f, 1f, 0f, 0f), material.GetVector("_MainTex_ST"));
        Assert.Equal(0f, material.GetFloat("_Unknown"));
        Assert.True(material.HasProperty("_MaskColor"));
        Assert.False(material.HasProperty("_Unknown"));
    }

    [Fact]
    public void Keywords_are_enabled_once_and_name_the_variant_in_sorted_order()
    {
        var material = new Material(Shader.DefaultLit);
        material.EnableKeyword(Material.ColorMaskKeyword);
        material.EnableKeyword("A_FIRST");
        // Enabling the same keyword twice must leave one entry, or the key would read
        // USE_COLOR_MASK twice. A_FIRST goes in second yet comes first in the key, which shows
        // sorting rather than call order.
        material.EnableKeyword(Material.ColorMaskKeyword);

        Assert.Equal("A_FIRST USE_COLOR_MASK", material.KeywordKey);
        Assert.True(material.IsKeywordEnabled("USE_COLOR_MASK"));

        material.DisableKeyword("USE_COLOR_MASK");
        Assert.Equal("A_FIRST", material.KeywordKey);
        Assert.False(material.IsKeywordEnabled("USE_COLOR_MASK"));
    }

    [Fact]
    public void A_copy_keeps_its_own_values()
    {
        var original = new Material(Shader.DefaultLit) { Color = Color.Red };
        original.EnableKeyword("USE_COLOR_MASK");
        var copy = new Material(original) { Color = Color.Blue };
        copy.DisableKeyword("USE_COLOR_MASK");

        Assert.Equal(Color.Red, original.Color);
        Assert.True(original.IsKeywordEnabled("USE_COLOR_MASK"));
        Assert.Equal(Color.Blue, copy.Color);
    }

    [Fact]
    public void A_renderer_copies_the_block_it_is_given()
    {
        var renderer = new Tumblers.Platform.Scenes.GameObject("Runner", Tumblers.Platform.Scenes.GameObject.CreateTemplate("Root").Transform).AddComponent<MeshRenderer>();
        var block = new MaterialPropertyBlock();
        block.SetVector("_MainTex_ST", new Vector4(0.25f, 0.25f, 0.25f, 0.5f));

        renderer.SetPropertyBlock(block);
        // Emptying the caller's block after handing it over tells a copy from a shared reference:
        // with a reference, the read below would find no _MainTex_ST.
        block.Clear();
        var read = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(read);

        Assert.Equal(new Vector4(0.25f, 0.25f, 0.25f, 0.5f), read.GetVector("_MainTex_ST"));
        renderer.SetPropertyBlock(null);
        Assert.False(renderer.HasPropertyBlock);
    }

    [Fact]
    public void Global_shader_values_read_back_and_property_ids_are_stable()
    {
        Shader.SetGlobalFloat("_MaterialTestsTime", 12.5f);

        Assert.Equal(12.5f, Shader.GetGlobalFloat("_MaterialTestsTime"));
        // Asking twice for one name must give one id, since ids stand in for names and are turned
        // back into them below.
        Assert.Equal(Shader.PropertyToId("_MaterialTestsTime"), Shader.PropertyToId("_MaterialTestsTime"));
        Assert.Equal("_MaterialTestsTime", Shader.NameOfId(Shader.PropertyToId("_MaterialTestsTime")));
    }
}
