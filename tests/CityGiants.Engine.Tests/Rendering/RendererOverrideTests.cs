/*
 * Checks which colour a renderer finally draws for each material slot, given shared materials,
 * per-renderer instances and property blocks set on the whole renderer or on one slot.
 * MakeRenderer builds a box with one slot per material; the tests then write overrides and read
 * the result with GetColor, IsSeeThrough or HasPropertyBlock. Block and Named turn the colour
 * words of the scripted test into blocks and colours.
 */
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Engine.Tests.Rendering;

public sealed class RendererOverrideTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The number of materials passed sets the number of slots, whatever the mesh.
    /// </summary>
    private static MeshRenderer MakeRenderer(params Material[] materials)
    {
        var go = new GameObject("building");
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Box;
        r.SharedMaterials = materials;
        return r;
    }

    [Fact]
    public void Slot_override_colours_only_its_slot_and_leaves_the_shared_material_alone()
    {
        var body = new Material("Body", new Color(0.5f, 0.5f, 0.5f));
        var trim = new Material("Trim Another", Color.Red);
        MeshRenderer r = MakeRenderer(body, trim);

        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block, 0);
        block.SetColor("_BaseColor", Color.Blue);
        r.SetPropertyBlock(block, 0);
        // Changing the block after it was set must not reach the renderer, so slot 0 stays blue
        // below.
        block.SetColor("_BaseColor", Color.Green); // the renderer keeps a copy, not the block

        Assert.Equal(Color.Blue, r.GetColor(0));
        Assert.Equal(Color.Red, r.GetColor(1));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), body.Color);
        Assert.False(r.IsSeeThrough);
    }

    /// <summary>
    /// The colour is looked up in order: the slot's own override, then the renderer-wide one, then
    /// the material.
    /// </summary>
    [Fact]
    public void Reading_a_block_replaces_its_contents_and_slot_overrides_beat_renderer_wide_ones()
    {
        MeshRenderer r = MakeRenderer(new Material("A", Color.White), new Material("B", Color.White));
        var wide = new MaterialPropertyBlock();
        wide.SetColor(ShaderProperty.BaseColor, Color.Yellow);
        r.SetPropertyBlock(wide);
        var slot = new MaterialPropertyBlock();
        slot.SetColor(ShaderProperty.BaseColor, Color.Cyan);
        r.SetPropertyBlock(slot, 1);

        Assert.Equal(Color.Yellow, r.GetColor(0));
        Assert.Equal(Color.Cyan, r.GetColor(1));

        var read = new MaterialPropertyBlock();
        // A leftover value that reading must wipe out. Slot 0 is drawn yellow through the wide
        // override, yet its own block reads as empty, because a slot read returns only what was
        // set on that slot.
        read.SetFloat("_Junk", 3f);
        r.GetPropertyBlock(read, 0);
        Assert.True(read.IsEmpty);
        r.GetPropertyBlock(read, 1);
        Assert.Equal(Color.Cyan, read.GetColor("_BaseColor"));

        // Clearing the slot uncovers the wide override again, not the material's white.
        r.SetPropertyBlock(null, 1);
        Assert.Equal(Color.Yellow, r.GetColor(1));
    }

    // Overrides are set, cleared (null or an empty block) and set again, on the renderer and on a
    // slot added later; what is drawn and whether any override is held follow each write.
    [Theory]
    [InlineData("wide:yellow", "yellow yellow", true)]
    [InlineData("wide:yellow wide:null", "white white", false)]
    [InlineData("wide:yellow wide:empty", "white white", false)]
    [InlineData("wide:yellow wide:null wide:blue", "blue blue", true)]
    [InlineData("slot1:cyan", "white cyan", true)]
    [InlineData("slot1:cyan slot1:empty", "white white", false)]
    [InlineData("slot1:cyan grow slot2:blue", "white cyan blue", true)]
    [InlineData("slot1:cyan shrink", "white", false)]
    [InlineData("shrink grow slot1:blue", "white blue", true)]
    [InlineData("slot1:cyan shrink grow", "white white", false)]
    [InlineData("wide:yellow slot1:cyan wide:null", "white cyan", true)]
    public void Overrides_follow_every_write_and_clear_back_to_the_material(string writes, string drawn, bool held)
    {
        // Each script starts with two white slots and no override; its words run from left to
        // right. For example, "slot1:cyan shrink grow" removes slot 1 along with its override, so
        // the slot added afterwards is white and no override is held.
        MeshRenderer r = MakeRenderer(new Material("A", Color.White), new Material("B", Color.White));
        foreach (string write in writes.Split(' '))
        {
            switch (write)
            {
                case "grow":
                    r.SharedMaterials = [.. r.SharedMaterials, new Material("C", Color.White)];
                    // Goes on to the next word of the script; "grow" and "shrink" have no colon,
                    // so the parsing below would find no second part.
                    continue;
                case "shrink":
                    r.SharedMaterials = [r.SharedMaterials[0]];
                    continue;
            }
            string[] parts = write.Split(':');
            MaterialPropertyBlock? block = parts[1] switch
            {
                "null" => null,
                "empty" => new MaterialPropertyBlock(),
                _ => Block(parts[1]),
            };
            if (parts[0] == "wide")
            {
                r.SetPropertyBlock(block);
            }
            else
            {
                // The last character is the slot's digit: "slot2" gives '2' - '0' = 2. This works
                // for slots 0 to 9.
                r.SetPropertyBlock(block, parts[0][^1] - '0');
            }
        }

        string[] expected = drawn.Split(' ');
        Assert.Equal(expected.Length, r.MaterialCount);
        for (int slot = 0; slot < expected.Length; slot++)
        {
            Assert.Equal(Named(expected[slot]), r.GetColor(slot));
        }
        // Held means any override at all, wide or on a slot. Empty blocks count as none.
        Assert.Equal(held, r.HasPropertyBlock);
    }

    private static MaterialPropertyBlock Block(string colour)
    {
        var block = new MaterialPropertyBlock();
        block.SetColor(ShaderProperty.BaseColor, Named(colour));
        return block;
    }

    /// <summary>
    /// Any other word, "white" included, gives white, the colour of the materials themselves.
    /// </summary>
    private static Color Named(string colour) => colour switch
    {
        "yellow" => Color.Yellow,
        "blue" => Color.Blue,
        "cyan" => Color.Cyan,
        _ => Color.White,
    };

    /// <summary>
    /// The drawn colour is the blend from target to white. At 0.4, red is 0.1 + 0.9 × 0.4 = 0.46
    /// and alpha 0.001 + 0.999 × 0.4 = 0.4006. A value of 7 gives plain white, so the blend stops
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.46f, 0.4006f, true)]
    [InlineData(1f, 1f, 1f, false)]
    [InlineData(0f, 0.1f, 0.001f, true)]
    [InlineData(7f, 1f, 1f, false)]
    public void Albedo_tint_fades_a_building_and_low_alpha_makes_it_see_through(float value, float red, float alpha, bool seeThrough)
    {
        // With a white material the drawn colour is the tint itself. Both slots share this one
        // material, which must still be white at the end.
        var white = new Material("Concrete", Color.White);
        MeshRenderer r = MakeRenderer(white, white);
        var target = new Color(0.1f, 1f, 1f, 0.001f);

        for (int slot = 0; slot < r.MaterialCount; slot++)
        {
            var block = new MaterialPropertyBlock();
            // Reading the slot's block first and writing it back keeps whatever else was set on
            // that slot.
            r.GetPropertyBlock(block, slot);
            block.SetColor("_AlbedoColor", Color.Lerp(target, Color.White, value));
            r.SetPropertyBlock(block, slot);
        }

        Color drawn = r.GetColor(1);
        Assert.Equal(red, drawn.R, 4);
        Assert.Equal(1f, drawn.G, 4);
        Assert.Equal(alpha, drawn.A, 4);
        Assert.Equal(seeThrough, r.IsSeeThrough);
        Assert.Equal(Color.White, white.Color);
    }

    [Fact]
    public void Material_instance_is_made_once_and_its_opacity_changes_only_this_renderer()
    {
        var shared = new Material("Glow", Color.Green);
        MeshRenderer a = MakeRenderer(shared);
        MeshRenderer b = MakeRenderer(shared);

        // The first read of Material gives this renderer its own copy, and later reads return the
        // same one. The opacity set on it becomes the drawn alpha, while b goes on using the
        // shared material.
        Material instance = a.Material;
        instance.SetFloat("_Opacity", 0.25f);

        Assert.Same(instance, a.Material);
        Assert.Equal("Glow (Instance)", instance.Name);
        Assert.Equal(0.25f, a.GetColor(0).A, 5);
        Assert.True(a.IsSeeThrough);
        Assert.Equal(1f, b.GetColor(0).A);
        // The shared material has not even gained the property, so the write went to the copy
        // alone.
        Assert.False(shared.HasProperty("_Opacity"));
    }

    [Fact]
    public void Changing_a_shared_material_reaches_every_renderer_using_it()
    {
        var shared = new Material("Paint", Color.White);
        MeshRenderer a = MakeRenderer(shared);
        // The colour is read once before the change, so a renderer that kept that result would be
        // caught out below.
        Assert.Equal(Color.White, a.GetColor(0));
        int version = a.ColorVersion;

        shared.Color = Color.Magenta;

        Assert.Equal(Color.Magenta, a.GetColor(0));
        // The renderer itself was never written to; its version must still change, so that anyone
        // comparing versions notices the new colour.
        Assert.NotEqual(version, a.ColorVersion);
    }

    /// <summary>
    /// With one material only slot 0 exists, so 1 is just past the end and -1 just before the
    /// start. An empty material list is refused as well, which means a renderer can't be left
    /// without slots this way. Assert.Throws wants the exact exception type, not a derived one.
    /// </summary>
    [Fact]
    public void Slot_indices_outside_the_renderer_are_refused()
    {
        MeshRenderer r = MakeRenderer(Material.Default);
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetPropertyBlock(new MaterialPropertyBlock(), 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.GetSharedMaterial(-1));
        Assert.Throws<ArgumentException>(() => r.SharedMaterials = []);
    }
}
