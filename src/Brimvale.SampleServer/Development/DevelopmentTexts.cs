/*
 * Builds a set of JSON texts, keyed by resource name, from one SampleWorld. Generate picks the
 * world's first interest and the spaces in it that have a post with an attachment, and most texts
 * come from these two; the interests, the user's own spaces and the predefined logos are drawn
 * from the whole world. Small builders shape each space, post or logo as a JObject, and Write
 * turns the finished tree into text. Nothing is kept between calls, but the builders rely on
 * Generate's filtering, above all Post, which needs a space with an attachment.
 */
using System.Globalization;
using Brimvale.SampleServer.World;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale.SampleServer.Development;

/// <summary>
/// The desktop bridge's configured texts, written from the generated world so that the host-fed data match what
/// the server serves. Addresses are left out where the module builds them from its image base; a logo the host names
/// is a path under that base, which the desktop bridge completes.
/// </summary>
public static class DevelopmentTexts
{
    public const long Seed = 1;

    /// <summary>
    /// Caps the spaces taken for the trending, posts, related, top and leaderboard texts.
    /// </summary>
    private const int PageSize = 10;

    // Longer than a stack of the strip, so that flicking cycles it and asks for more.
    private const int StackSize = 5;

    /// <summary>
    /// Set on each stack in trending_posts to say that more can be fetched; the stack in more_posts
    /// has a null marker and so ends the paging.
    /// </summary>
    private const string MorePostsMarker = "more";

    /// <summary>One text per resource name, in the order of the desktop bridge's fields.</summary>
    public static IReadOnlyDictionary<string, string> Generate(SampleWorld world)
    {
        // The world must have at least one interest, and that interest a space owned by MyUserId:
        // the indexer here and the First() behind my_top_space throw otherwise.
        var interest = world.Interests[0];
        var spaces = world.Interest(interest.Id)!.Spaces;
        // Post dereferences LastPost and Attachment unchecked, so this filter has to stay ahead of
        // every list handed to Trending or PostsList. It runs before Take, so spaces without a
        // picture don't use up places on the page.
        var withPosts = spaces.Where(s => s.LastPost?.Attachment is not null).Take(PageSize).ToList();
        // more_posts carries on where the first trending stack stops: that one holds posts 0 to 4,
        // so skipping StackSize yields posts 5 and 6, wrapped round when fewer spaces have posts.
        return new Dictionary<string, string>
        {
            ["interests"] = Write(Interests(world)),
            ["my_spaces"] = Write(new JArray(world.MySpaces.Select(MySpace))),
            ["predefined_logos"] = Write(PredefinedLogos(world)),
            ["trending_posts"] = Write(Trending(interest, withPosts, withPosts, StackSize, MorePostsMarker)),
            ["more_posts"] = Write(Trending(interest, withPosts.Take(1).ToList(), withPosts, 2, null, skip: StackSize)),
            ["marks"] = Write(Marks(spaces)),
            ["related_spaces"] = Write(new JObject { ["marker"] = null, ["spacesList"] = new JArray(spaces.Take(PageSize).Select(s => SpaceInfo(s, interest))) }),
            ["top_spaces"] = Write(new JObject { ["marker"] = null, ["topSpacesList"] = new JArray(TopSpaces(spaces).Select(s => HostSpace(s))) }),
            ["posts_list"] = Write(PostsList(withPosts)),
            ["leaderboard"] = Write(new JObject { ["marker"] = null, ["spaces"] = new JArray(TopSpaces(spaces).Select((s, i) => Ranked(s, interest, i + 1))) }),
            ["my_top_space"] = Write(Ranked(TopSpaces(spaces.Where(s => s.OwnerUserId == SampleWorld.MyUserId)).First(), interest, 1)),
        };
    }

    private static JObject Interests(SampleWorld world)
    {
        var list = new JArray();
        for (int i = 0; i < world.Interests.Count; i++)
        {
            var o = JObject.FromObject(world.Interests[i]);
            // Lays the interests out in rows of four, 3 units apart and running downwards; the
            // integer division picks the row, so index 5 lands at x 3, y -3. These values replace
            // any of the same name that FromObject wrote.
            o["x"] = (i % 4) * 3f;
            o["y"] = (i / 4) * -3f;
            o["z"] = 0f;
            list.Add(o);
        }
        // The bounds come from the world as they are and are not worked out from the grid
        // positions above.
        var b = world.Bounds;
        return new JObject
        {
            ["Interests"] = list,
            ["Bounds"] = new JObject { ["xMin"] = b.XMin, ["xMax"] = b.XMax, ["yMin"] = b.YMin, ["yMax"] = b.YMax },
        };
    }

    /// <summary>
    /// The post count can only be 0 or 1, because a space holds no more than its last post.
    /// Anything in extra is merged beside "space" and "interestId", not into the space itself.
    /// </summary>
    private static JObject HostSpace(SampleSpace s, JObject? extra = null)
    {
        var space = JObject.FromObject(s);
        space["posts_summary"] = new JObject { ["count"] = s.LastPost is null ? 0 : 1 };
        var o = new JObject { ["space"] = space, ["interestId"] = s.InterestId };
        if (extra is not null) o.Merge(extra);
        return o;
    }

    /// <summary>
    /// Gives Select a one-argument method to take by name, which HostSpace with its optional
    /// parameter can't be.
    /// </summary>
    private static JObject MySpace(SampleSpace s) => HostSpace(s);

    private static JArray PredefinedLogos(SampleWorld world)
    {
        var logos = new JArray();
        // A negative LogoId means the space has a logo of its own, so it is skipped. Grouping by
        // interest and logo gives one entry per pair, so the same id can appear again under
        // another interest. Sorting by the pair puts interest first, then logo id.
        foreach (var group in world.AllSpaces.Where(s => s.LogoId >= 0).GroupBy(s => (s.InterestId, s.LogoId)).OrderBy(g => g.Key))
        {
            // Colour and version are taken from the first space using the logo, in the order of
            // AllSpaces; a version that isn't a number becomes 0.
            var first = group.First();
            logos.Add(new JObject
            {
                ["id"] = group.Key.LogoId,
                ["name"] = "Logo " + group.Key.LogoId.ToString(CultureInfo.InvariantCulture),
                ["interest_id"] = group.Key.InterestId,
                ["dominant_color"] = first.Color,
                ["last_change_date"] = LogoVersion(first) ?? 0,
            });
        }
        return logos;
    }

    /// <summary>
    /// A page of trending groups. The world keeps only each space's last post, so a group's stack is its own post
    /// followed by those of the spaces after it, as the posts list does.
    /// </summary>
    private static JObject Trending(SampleInterest interest, List<SampleSpace> spaces, List<SampleSpace> postsFrom, int posts, string? postsMarker, int skip = 0) => new()
    {
        ["marker"] = null,
        ["results"] = new JArray(spaces.Select((s, i) => new JObject
        {
            ["space"] = new JObject
            {
                ["id"] = s.Id, ["space_id"] = s.SpaceId, ["x"] = s.X, ["y"] = s.Y, ["z"] = s.Z, ["logo_id"] = s.LogoId,
                ["logo_last_changed"] = LogoVersion(s),
                ["logo_image_type"] = s.LogoImageType,
            },
            ["interest"] = JObject.FromObject(interest),
            ["posts"] = new JObject { ["marker"] = postsMarker, ["results"] = new JArray(Stack(postsFrom, i + skip, posts).Select(Post)) },
        })),
    };

    /// <summary>
    /// Wraps round the list, so a short one repeats its posts: with 3 spaces, first 2 and count 5
    /// it gives 2, 0, 1, 2, 0. An empty list is answered early, as the remainder by zero would
    /// throw.
    /// </summary>
    private static IEnumerable<SampleSpace> Stack(List<SampleSpace> spaces, int first, int count) =>
        spaces.Count == 0 ? [] : Enumerable.Range(first, count).Select(k => spaces[k % spaces.Count]);

    /// <summary>
    /// The thumbnail shares the picture's path hash and is named as a jpg whatever the picture's
    /// own extension. The casts write width and height as whole numbers.
    /// </summary>
    private static JObject Post(SampleSpace s)
    {
        var a = s.LastPost!.Attachment!;
        return new JObject
        {
            ["id"] = s.LastPost.PostId,
            ["attachments"] = new JArray(new JObject
            {
                ["id"] = a.Id, ["type"] = a.Type, ["width"] = (long)a.Width, ["height"] = (long)a.Height,
                ["has_thumb"] = a.HasThumb, ["url_path_hash"] = a.PathHash, ["thumb_path_hash"] = a.PathHash,
                ["extension"] = a.Extension, ["thumb_extension"] = "jpg",
            }),
        };
    }

    // Gallery posts carry texts, hashtags and an emoji among them, and one runs past two lines.
    private static readonly string[] Captions =
    [
        "Morning light over the harbour #sunrise #harbour",
        "New mural on the old mill wall, come and see it before the rain does #streetart",
        "Who else is going to the night market on Friday? \U0001F600 #nightmarket #food",
        "Three days of walking the ridge path. Cold nights, clear skies and far too much tea. The last climb was the hardest, "
            + "but the view from the top made up for every step of it, and we would do it all again tomorrow #hiking #ridge",
        "Quiet corner of the library #reading",
        "",
        "First snow #winter",
        "Rehearsal photos from last night #theatre #backstage",
        "Fresh bread from the corner bakery",
        "Sunset sail #sea",
    ];

    /// <summary>
    /// Changes the post it is given and returns it, which is fine while Post builds a new object
    /// per call. An empty caption leaves "contents" out altogether instead of writing an empty
    /// text.
    /// </summary>
    private static JObject Captioned(JObject post, int index)
    {
        var caption = Captions[index % Captions.Length];
        if (caption.Length > 0) post["contents"] = caption;
        // The remainder keeps the day between 1 and 28: index 27 gives day 28 and index 28 starts
        // again at day 1.
        post["create_date"] = new DateTime(2026, 12, 1 + index % 28, 0, 0, 0, DateTimeKind.Utc).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        return post;
    }

    /// <summary>
    /// The posts come from different spaces but are listed under the first one's id, or 0 when
    /// there are none.
    /// </summary>
    private static JObject PostsList(List<SampleSpace> withPosts) => new()
    {
        ["spaceID"] = withPosts.FirstOrDefault()?.SpaceId ?? 0,
        ["postsList"] = new JArray(withPosts.Select((s, i) => Captioned(Post(s), i))),
        ["fetchDirection"] = 0,
        ["marker"] = null,
        ["reverseMarker"] = null,
    };

    /// <summary>
    /// Marks the first three spaces, each 40 units along both axes from the space's world position,
    /// and numbers the names from 1.
    /// </summary>
    private static JObject Marks(IReadOnlyList<SampleSpace> spaces) => new()
    {
        ["blockShapes"] = new JArray(spaces.Take(3).Select((s, i) => new JObject
        {
            ["shapeName"] = "Mark" + (i + 1).ToString(CultureInfo.InvariantCulture),
            ["x"] = (float)s.WorldX + 40,
            ["y"] = (float)s.WorldY + 40,
        })),
    };

    /// <summary>
    /// Spaces of equal size are ordered by Id, so the result doesn't hang on the input order, and
    /// top_spaces and leaderboard list the same spaces in the same order.
    /// </summary>
    private static IEnumerable<SampleSpace> TopSpaces(IEnumerable<SampleSpace> spaces) =>
        spaces.OrderByDescending(s => s.SizeFactor).ThenBy(s => s.Id).Take(PageSize);

    /// <summary>
    /// The cast cuts off the fraction of social_scale: a SizeFactor of 0.5 gives 100, and one of
    /// 0.758 gives 151.
    /// </summary>
    private static JObject SpaceInfo(SampleSpace s, SampleInterest interest) => new()
    {
        ["space_model"] = new JObject
        {
            ["space_id"] = s.SpaceId, ["space_name"] = s.Name, ["image_url"] = LogoPath(s), ["social_scale"] = (int)(s.SizeFactor * 200),
            ["number_of_posts"] = s.LastPost is null ? 0 : 1,
            ["followers_Info"] = new JObject { ["is_followed"] = false, ["followers_count"] = 0 },
        },
        ["interest"] = new JObject { ["interest_id"] = interest.Id, ["background_color"] = interest.BackgroundColor },
    };

    // The picture the world shows for the space: a predefined logo, or its own.
    private static string LogoPath(SampleSpace s) => s.LogoId >= 0
        ? "predefined_logos/" + s.LogoId.ToString(CultureInfo.InvariantCulture) + "." + s.LogoImageType
        : "spaces/" + s.Id.ToString(CultureInfo.InvariantCulture) + "/logos/" + (LogoVersion(s) ?? 0).ToString(CultureInfo.InvariantCulture) + "." + s.LogoImageType;

    /// <summary>
    /// Null stands for a missing or non-numeric version. Trending writes that null out, while
    /// PredefinedLogos and LogoPath put 0 in its place, so such a space's own logo path ends in
    /// "/logos/0." and the image type.
    /// </summary>
    private static long? LogoVersion(SampleSpace s) => long.TryParse(s.LogoLastChanged, CultureInfo.InvariantCulture, out long v) ? v : null;

    /// <summary>
    /// Adds the ranking fields beside those of SpaceInfo. The caller supplies the rank, counted
    /// from 1; my_top_space passes 1 whatever place that space has in the leaderboard.
    /// </summary>
    private static JObject Ranked(SampleSpace s, SampleInterest interest, int rank)
    {
        var o = SpaceInfo(s, interest);
        o["user_id"] = s.OwnerUserId;
        o["is_my_space"] = s.OwnerUserId == SampleWorld.MyUserId;
        o["following_count"] = 0;
        o["rank"] = rank;
        return o;
    }

    /// <summary>
    /// A JObject keeps its properties in the order they were added, so reordering a builder's
    /// entries changes the text even when the data stay the same.
    /// </summary>
    private static string Write(JToken token) => token.ToString(Formatting.Indented) + "\n";
}
