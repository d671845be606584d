using Brimvale.Platform;

namespace Brimvale;

/// <summary>A strip that exercises the loader base without host data: a few groups of random size, each card a random picture.</summary>
public sealed class RandomPostsDataLoader : MediaDataLoader
{
    private const int CardSide = 100;

    public float UpdateIterval;
    /// <summary>An image service that answers every request with a random small picture.</summary>
    public string? PlaceholderImageUrl;

    private float currentTime;

    protected override void Start()
    {
        base.Start();
        CleanLoad();
    }

    protected override void Update()
    {
        if (UpdateIterval > 0f && Engine.Time.Time > currentTime + UpdateIterval) CleanLoad();
    }

    public override void CleanLoad()
    {
        base.CleanLoad();
        currentTime = Engine.Time.Time;
    }

    public override void FetchMediaData()
    {
        var random = SharedRandom.Of(Engine);
        int groups = random.Range(2, 8);
        for (int g = 0; g < groups; g++)
        {
            var group = CreateSnippetGroup(g);
            int n = random.Range(1, 8);
            for (int i = 0; i < n; i++)
            {
                int ptr = (int)imageLoader!.GetExternalTexturePtr();
                var card = group.AddSnippet(ptr, n, i);
                imageLoader.FetchNativeTexture(PlaceholderImageUrl, ImageSize.small, ptr, (long)(random.Value * 100000f),
                    () => card.LoadImage(CardSide, CardSide));
            }
        }
    }
}
