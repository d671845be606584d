namespace Brimvale.Tests;

/// <summary>Tests that change <see cref="Constants.IMAGES_BASE_URL"/> must not run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ImageBaseUrlCollection
{
    public const string Name = "image base address";
}
