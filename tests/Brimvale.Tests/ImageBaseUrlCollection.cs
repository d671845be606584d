namespace Brimvale.Tests;

/// <summary>Tests that change <see cref="Constants.IMAGES_BASE_URL"/> must not run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ImageBaseUrlCollection
{
    public const string Name = "image base address";
}

/// <summary>Starts each test with the base address "B/" and leaves it empty afterwards; derived classes join the collection.</summary>
public abstract class ImageBaseUrlTest : IDisposable
{
    protected ImageBaseUrlTest() => Constants.IMAGES_BASE_URL = "B/";

    public void Dispose()
    {
        Constants.IMAGES_BASE_URL = string.Empty;
        GC.SuppressFinalize(this);
    }
}
