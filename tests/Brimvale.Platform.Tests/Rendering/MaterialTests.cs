/*
 * Checks that a copied material has its own numbers, so that writing to the copy leaves the source
 * alone.
 */
namespace Brimvale.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Material_copy_keeps_its_numbers_apart_from_the_source()
    {
        var source = new Material();
        source.SetFloat("_Offset", 0.25f);
        var copy = new Material(source);
        copy.SetFloat("_Offset", -1f);
        Assert.Equal(0.25f, source.GetFloat("_Offset"));
        Assert.Equal(-1f, copy.GetFloat("_Offset"));
        Assert.True(copy.HasProperty("_Offset"));
        // A property never set reads as 0 and does not throw.
        Assert.Equal(0f, copy.GetFloat("_Missing"));
    }
}
