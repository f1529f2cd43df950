/*
 * Checks a block of named colours and floats by writing through its setters and reading back
 * through its getters, Count and IsEmpty. The tests cover replacing a value with the other kind,
 * growing, copying over old contents and emptying. Names that were never set are read too, so the
 * defaults are part of what is checked.
 */
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;

namespace CityGiants.Engine.Tests.Rendering;

// A block holds one value per name, of one kind; it grows past its first two and copies exactly.
public sealed class MaterialPropertyBlockTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);

    [Fact]
    public void A_name_holds_one_value_and_setting_the_other_kind_replaces_it()
    {
        var block = new MaterialPropertyBlock();
        block.SetColor("_BaseColor", Red);
        block.SetFloat("_Opacity", 0.5f);
        block.SetFloat("_BaseColor", 2f);

        // Three sets leave two entries, because the float took over the colour's name.
        Assert.Equal(2, block.Count);
        Assert.False(block.HasColor("_BaseColor"));
        Assert.Equal(2f, block.GetFloat("_BaseColor"));
        Assert.Equal(0.5f, block.GetFloat("_Opacity"));
        // Reading a missing name gives a default instead of throwing.
        Assert.Equal(Color.Clear, block.GetColor("_Missing"));
        Assert.Equal(0f, block.GetFloat("_Missing"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(9)]
    public void Blocks_of_any_size_keep_every_value_and_copy_into_small_blocks_exactly(int count)
    {
        var block = new MaterialPropertyBlock();
        for (int i = 0; i < count; i++)
        {
            if (i % 2 == 0)
            {
                block.SetColor($"_C{i}", new Color(i / 10f, 0f, 1f));
            }
            else
            {
                block.SetFloat($"_F{i}", i);
            }
        }
        var copy = new MaterialPropertyBlock();
        // The copy starts with a value of its own, which CopyFrom must drop rather than merge.
        copy.SetColor("_Stale", Blue);
        copy.CopyFrom(block);

        // The source is checked as well, so copying must leave it unchanged.
        foreach (MaterialPropertyBlock b in new[] { block, copy })
        {
            Assert.Equal(count, b.Count);
            Assert.False(b.HasColor("_Stale"));
            for (int i = 0; i < count; i++)
            {
                if (i % 2 == 0)
                {
                    Assert.Equal(new Color(i / 10f, 0f, 1f), b.GetColor($"_C{i}"));
                }
                else
                {
                    Assert.Equal(i, b.GetFloat($"_F{i}"));
                }
            }
        }
    }

    [Fact]
    public void A_cleared_or_emptied_block_forgets_its_values()
    {
        var block = new MaterialPropertyBlock();
        block.SetColor("_BaseColor", Red);
        block.Clear();
        Assert.True(block.IsEmpty);
        Assert.False(block.HasColor("_BaseColor"));
        // A new value after clearing must not bring the old colour back into view.
        block.SetFloat("_Opacity", 0.25f);
        Assert.False(block.HasColor("_BaseColor"));
        Assert.Equal(0.25f, block.GetFloat("_Opacity"));

        // Copying from null empties the block.
        block.CopyFrom(null);
        Assert.True(block.IsEmpty);
    }
}
