/*
 * Checks the link between a stack of post cards and its space's point in the world: its ends,
 * tint, fade, line shape and the pulse running along it. Filled has to come first in a test, since
 * it enters the spaces scene, hands the receiver a reply built by Group and waits for the strip to
 * make its stacks. The tests then work a stack's linkCtrl directly through UpdateLink,
 * SetLinkColor, ShowLink and DrawStep, and read back its points, colours and pulse position.
 */
using System.Globalization;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.gallery;

/// <summary>The links of the trending strip's stacks, as the spaces scene's builder makes them, fed by a host reply.</summary>
public sealed class GroupLinkTests : AppTest
{
    private SpacesOSReciever Receiver => Engine.FindObjectOfType<SpacesOSReciever>()!;
    private LocationBasedPostsDataLoader Strip => Receiver.PostsLoader!;

    /// <summary>
    /// The post id is the space id times 100, so Group(2, 30, -7) holds post 200 for the space at
    /// (30, -7). The tint test depends on the colour #336699 written here.
    /// </summary>
    private static string Group(long space, long x, long y) =>
        "{\"space\":{\"id\":" + space + ",\"space_id\":" + space + ",\"x\":" + x + ",\"y\":" + y + ",\"z\":0,\"logo_id\":3,\"logo_image_type\":\"png\"}," +
        "\"interest\":{\"interest_id\":4,\"background_color\":\"#336699\"},\"posts\":{\"marker\":null,\"results\":[{\"id\":" + space * 100 +
        ",\"attachments\":[{\"id\":1,\"type\":1,\"width\":64,\"height\":48,\"extension\":\"jpg\"}]}]}}";

    /// <summary>
    /// The wait succeeds only when there is one stack for each group sent. The strip keeps five
    /// stacks at most, so passing more groups than that would fail here.
    /// </summary>
    private IReadOnlyList<MediaSnippetGroup3DController> Filled(params string[] groups)
    {
        EnterWorld(Constants.SCENE_SPACES);
        Host.Step(2);
        Receiver._ReceiveTrendingPostsInLocation("{\"marker\":null,\"results\":[" + string.Join(",", groups) + "]}");
        Assert.True(StepUntilWorkersDone(() => Strip.Groups.Count == groups.Length));
        Host.Step();
        return Strip.Groups;
    }

    /// <summary>
    /// The var pattern matches any value and serves only to name the centre, so the default branch
    /// is not taken.
    /// </summary>
    private static Vector3 Logo(MediaSnippetGroup3DController group) =>
        group.Transform.Find("Logo")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect.center is var c ? new Vector3(c, 0f) : default;

    [Fact]
    public void Each_stack_links_the_plane_point_under_its_logo_to_its_space_and_keeps_the_link_switched_off()
    {
        var groups = Filled(Group(1, -40, 12), Group(2, 30, -7));

        foreach (var (group, space) in groups.Zip([new Vector2(-40f, 12f), new Vector2(30f, -7f)]))
        {
            var link = group.linkCtrl!;
            Assert.Same(group, link.msgc);
            var under = BaseCamera.ScreenToTargetPlanePoint(new Vector2(Logo(group).X, Logo(group).Y))!.Value;
            Assert.Equal(under.X, link.Source.X, 2);
            Assert.Equal(under.Y, link.Source.Y, 2);
            Assert.Equal(new Vector3(space, 0.05f), link.Distination);
            Assert.Equal(0.05f, link.Source.Z);
            Assert.True(group.showLinkForced);
            Assert.False(link.Shown);
            Assert.False(link.pulse!.Enabled);
        }
        Assert.NotEqual(groups[0].linkCtrl!.Source.X, groups[1].linkCtrl!.Source.X);
    }

    [Fact]
    public void The_logo_colour_tints_the_link_at_half_alpha_and_the_pulse_shows_only_on_a_strong_colour()
    {
        var group = Filled(Group(1, 0, 0))[0];
        var link = group.linkCtrl!;
        Receiver._OnOSTextureBindComplete(group.profileImagePtr.ToString(CultureInfo.InvariantCulture));
        Host.Step();
        var tint = link.GetLinkColor();
        // 0x33, 0x66 and 0x99 are 51, 102 and 153 of 255, which gives 0.2, 0.4 and 0.6.
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.5f], new[] { tint.r, tint.g, tint.b, tint.a }.Select(v => MathF.Round(v, 3)));
        Assert.Equal(0f, link.pulse!.Color.a);

        link.SetLinkColor(new Color(1f, 0f, 0f, 0.7f));
        // The pulse has two states, 0.9 or invisible, and does not follow the link's alpha: 0.7
        // switches it on, while 0.6 leaves it at 0.
        Assert.Equal(new Color(1f, 0f, 0f, 0.9f), link.pulse.Color);
        link.SetLinkColor(new Color(1f, 0f, 0f, 0.6f));
        Assert.Equal(0f, link.pulse.Color.a);

        // Shown, the link fades with the stack's sideways distance from the camera, gone at 20 units.
        float cameraX = BaseCamera.MainCamera.Transform.Position.X;
        foreach (var (away, alpha, pulse) in new[] { (5f, 0.75f, 0.9f), (-10f, 0.5f, 0f), (20f, 0f, 0f) })
        {
            // The alpha is 1 - |away| / 20, so 5 gives 0.75 and -10 gives 0.5. It replaces the 0.6
            // set above instead of multiplying it, and the pulse follows the faded value.
            link.UpdateLink(new Vector3(cameraX + away, 0f, 0f), Vector3.Zero);
            link.ShowLink();
            Assert.True(link.Shown && link.pulse.Enabled);
            Assert.Equal(alpha, link.GetLinkColor().a, 3);
            Assert.Equal(pulse, link.pulse.Color.a);
        }
    }

    /// <summary>
    /// From (0, 0) to (6, 9) a third of the height is 3, so the bends lie at y 3 and 6; downwards
    /// from 9 to 0 they swap. With equal heights the line is flat. The depths -3 and 40 passed in
    /// are replaced by 0.05.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 6f, 9f, 3f, 6f)]
    [InlineData(2f, 9f, -4f, 0f, 6f, 3f)]
    [InlineData(1f, 5f, 8f, 5f, 5f, 5f)]
    public void The_line_runs_a_third_of_the_height_from_each_end_and_across_between(float sx, float sy, float dx, float dy, float y1, float y2)
    {
        var link = Filled(Group(1, 0, 0))[0].linkCtrl!;
        link.UpdateLink(new Vector3(sx, sy, -3f), new Vector3(dx, dy, 40f));
        link.DrawStep(0f);
        Assert.Equal([new(sx, sy, 0.05f), new(sx, y1, 0.05f), new(dx, y2, 0.05f), new(dx, dy, 0.05f)], link.Points);
    }

    [Fact]
    public void The_pulse_runs_from_the_space_to_the_stack_where_the_logo_beats_and_the_pulse_rests_a_second()
    {
        var group = Filled(Group(1, 0, 0))[0];
        var link = group.linkCtrl!;
        var logo = group.Transform.Find("Logo")!;
        link.SetLinkColor(new Color(1f, 1f, 1f, 1f));
        link.UpdateLink(Vector3.Zero, new Vector3(6f, 9f, 0f));

        // At 10 units a second, 0.1 s covers one unit straight down from (6, 9), hence (6, 8).
        link.DrawStep(0.1f);
        var at = link.pulse!.Transform.Position;
        Assert.Equal(6f, at.X, 3);
        Assert.Equal(8f, at.Y, 3);
        Assert.Equal(0f, at.Z);

        // The rest of the way: 3 + √45 + 3 units at 10 units a second, about 1.27 s in all.
        float travelled = 0.1f;
        // The limit of 3 s ends the loop if the pulse never arrives, and the range check below
        // then fails.
        while (link.pulse.Transform.Position != Vector3.Zero && travelled < 3f)
        {
            link.DrawStep(0.02f);
            travelled += 0.02f;
        }
        Assert.InRange(travelled, 1.24f, 1.32f);

        // The beat is over within these frames, so the highest scale is gathered on the way and
        // the final one must be back near 1.
        float top = 0f;
        for (int i = 0; i < 30; i++)
        {
            Host.Step();
            top = MathF.Max(top, logo.LocalScale.X);
        }
        Assert.InRange(top, 1.15f, 1.2f);
        Assert.InRange(logo.LocalScale.X, 1f, 1.02f);

        // Resting at the stack until a second after it arrived.
        link.UpdateLink(Vector3.Zero, new Vector3(6f, 9f, 0f));
        link.DrawStep(0.1f);
        Assert.Equal(Vector3.Zero, link.pulse.Transform.Position);
        // Together with the 30 frames above this passes the one-second rest, so the next step
        // starts again from the stack's end and reaches y 8.
        Host.StepSeconds(0.6f);
        link.UpdateLink(Vector3.Zero, new Vector3(6f, 9f, 0f));
        link.DrawStep(0.1f);
        Assert.Equal(8f, link.pulse.Transform.Position.Y, 3);
    }
}
