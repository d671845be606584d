/*
 * Checks the two strip loaders of the demonstration scene: one fills groups with random cards
 * whose pictures are requested through the bridge, the other puts one post into each group. Tests
 * call Enter first, then wait just over a second, because the groups are made with that delay.
 * Groups and PlaceholderRequests then read what was built and what was asked for.
 */
using System.Globalization;
using Brimvale.Platform;

namespace Brimvale.Tests.gallery;

/// <summary>The demonstration scene's two strips as the scene's builder makes them: no host data, pooled groups.</summary>
public sealed class DemoStripsTests : AppTest
{
    /// <summary>
    /// PlaceholderRequests compares whole request texts built from this base, so the trailing slash
    /// matters.
    /// </summary>
    private const string Images = "http://127.0.0.1:9/images/";

    private T Strip<T>() where T : MediaDataLoader => Engine.FindObjectOfType<T>()!;

    /// <summary>
    /// New groups are inactive, so a search without includeInactive would miss them and the counts
    /// would be wrong.
    /// </summary>
    private static MediaSnippetGroup3DController[] Groups(MediaDataLoader strip) =>
        strip.GetComponentsInChildren<MediaSnippetGroup3DController>(includeInactive: true);

    private void Enter()
    {
        // Set before the scene is entered, so that the strips' requests carry the base address
        // that the tests look for.
        ConnectionSettings.Current = new ConnectionSettings("", "", Images);
        EnterWorld(DemoScene.Name);
        Host.Step(2);
    }

    /// <summary>
    /// Filtered afresh from the recorded calls at each read. In a call, item 0 is the address, 1
    /// the size, 2 the card's image pointer and 3 a long number.
    /// </summary>
    private object?[][] PlaceholderRequests => Bridge.CallsOf("LoadImageFromOS").Where(c => (string?)c[0] == Images + "predefined_logos/0.png").ToArray();

    [Fact]
    public void The_random_strip_makes_its_groups_a_second_after_start_each_card_a_random_picture_of_its_own()
    {
        Enter();
        var strip = Strip<RandomPostsDataLoader>();
        Assert.Empty(Groups(strip));
        var log = new MemoryLogSink();
        Engine.Log.AddSink(log);
        Host.StepSeconds(1.1f);
        // Cards placed into a hidden group have no slide-in to start.
        Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.Contains("Coroutine", StringComparison.Ordinal));

        var groups = Groups(strip);
        Assert.InRange(groups.Length, 2, 7);
        Assert.All(groups, g => Assert.False(g.SceneObject.ActiveSelf));
        var cards = groups.SelectMany(g => g.Snippets).ToArray();
        Assert.All(groups, g => Assert.InRange(g.Snippets.Count, 1, 7));
        // Cards must know the final size of their group: three cards need 3, 3, 3, while a count
        // taken as they were added would give 1, 2, 3.
        Assert.All(groups, g => Assert.Equal(Enumerable.Repeat(g.Snippets.Count, g.Snippets.Count), g.Snippets.Select(c => c.SiblingCount)));

        var asked = PlaceholderRequests;
        Assert.Equal(cards.Length, asked.Length);
        // Both sides are sorted, so request order does not matter; together with the distinct
        // check below, this pairs each card with one request of its own.
        Assert.Equal(cards.Select(c => c.GetImagePtr()).Order(), asked.Select(c => (int)c[2]!).Order());
        Assert.Equal(cards.Length, cards.Select(c => c.GetImagePtr()).Distinct().Count());
        Assert.All(asked, c => Assert.Equal((int)ImageSize.small, c[1]));
        Assert.All(asked, c => Assert.InRange((long)c[3]!, 0L, 99999L));

        var card = cards[0];
        // Plays the host's answer that the texture for this pointer is ready, which is what gives
        // the card its picture.
        Engine.FindObjectOfType<BaseOSReceiver>()!._OnOSTextureBindComplete(card.GetImagePtr().ToString(CultureInfo.InvariantCulture));
        Assert.Equal((100, 100), (card.Picture!.Width, card.Picture.Height));
    }

    [Fact]
    public void A_hidden_strip_slides_away_and_fades_and_its_clean_load_fetches_nothing_until_shown()
    {
        Enter();
        var strip = Strip<RandomPostsDataLoader>();
        var rect = strip.GetComponent<RectTransform>()!;
        var opacity = strip.GetComponent<CanvasGroup>()!;
        Host.StepSeconds(1.1f);
        int made = Groups(strip).Length;

        strip.Hide();
        Host.StepSeconds(0.1f);
        // At 0.1 s the strip is between its shown height of 100 and its hidden height of -300 and
        // still opaque; opacity drops later than the slide begins.
        Assert.InRange(rect.AnchoredPosition.Y, -300f + 1f, 100f - 1f);
        Assert.Equal(1f, opacity.Alpha);
        Host.StepSeconds(0.2f);
        Assert.Equal((-300f, 0f), (rect.AnchoredPosition.Y, opacity.Alpha));

        strip.CleanLoad();
        // Longer than the one-second load delay, so an unchanged count means the load was held
        // back and not merely late.
        Host.StepSeconds(1.5f);
        Assert.Equal(made, Groups(strip).Length);

        strip.Show();
        Assert.Equal(1f, opacity.Alpha);
        Host.StepSeconds(0.3f);
        Assert.Equal(100f, rect.AnchoredPosition.Y);
        strip.CleanLoad();
        Host.StepSeconds(1.1f);
        Assert.True(Groups(strip).Length > made);
    }

    [Fact]
    public void The_one_post_strip_gives_each_of_its_first_groups_one_card_with_its_own_picture()
    {
        Enter();
        var strip = Strip<OnePostPerGroupDataLoader>();
        Host.StepSeconds(1.1f);

        var groups = Groups(strip);
        Assert.Equal(strip.MaximumPreloadedPosts, groups.Length);
        Assert.All(groups, g => Assert.Same(strip, g.Delegate));
        Assert.All(groups, g => Assert.False(g.SceneObject.ActiveSelf));
        // Assert.Single returns the one card, so this checks the card count and the picture
        // together, in post order.
        Assert.Equal(strip.Posts!.Take(groups.Length), groups.Select(g => Assert.Single(g.Snippets).Picture));
        // Both pointers are inclusive: with five preloaded posts they would be 0 and 4.
        Assert.Equal((0, strip.MaximumPreloadedPosts - 1), (strip.StartPointer, strip.EndPointer));
    }
}
