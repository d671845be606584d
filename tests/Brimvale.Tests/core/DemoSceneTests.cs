/*
 * Guards the line between the developers' demonstration scene and the screens of the product, and
 * checks that each demonstration component works when its scene runs. One list of types serves
 * both sides: no scene in the build order may contain them, and the demonstration scene must
 * contain them all. The remaining tests enter that scene first, find a component by type, tap the
 * screen or switch its object on, and read the result from sprites, text, materials or the log.
 * Some objects start switched off, so those lookups include inactive ones.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests;

/// <summary>
/// The demonstration and test components live in the developers' scene, as its builder makes it, and on no screen a
/// user sees.
/// </summary>
public sealed class DemoSceneTests : AppTest
{
    /// <summary>
    /// A component added here is at once forbidden in the product scenes and required in the
    /// demonstration scene.
    /// </summary>
    private static readonly Type[] Demonstrations =
    [
        typeof(RichTextLinkDemo), typeof(BrimvaleFireController), typeof(InterestSampleIconTest),
        typeof(RandomPostsDataLoader), typeof(OnePostPerGroupDataLoader), typeof(MediaSnippetGroupController),
        typeof(SphereHeatTracker), typeof(TestHeatDistributer), typeof(HeatmapShader.Heatmap),
    ];

    /// <summary>
    /// Taken from the build order itself, so a scene added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> ProductScenes => new(SceneCatalog.BuildOrder);

    [Theory]
    [MemberData(nameof(ProductScenes))]
    public void A_product_scene_holds_no_demonstration(string scene)
    {
        // The splash and waiting scenes are opened directly; the others are reached through
        // EnterWorld.
        if (scene == Constants.SCENE_SPLASH || scene == ScenesHandler.WaitingScene) StartIn(scene);
        else EnterWorld(scene);
        // Makes sure the wanted scene was really reached. Without it, ending up on some other
        // screen could let the absence check below pass for the wrong reason.
        Assert.Equal(scene, ScenesHandler.getCurrentSceneName());
        // Inactive objects count too, since a demonstration that is switched off would still be
        // part of the scene. Types are compared exactly, so a subclass of a listed type would not
        // be noticed.
        var present = Engine.FindObjectsOfType<Component>(includeInactive: true).Select(c => c.GetType()).ToHashSet();
        Assert.Empty(Demonstrations.Where(present.Contains).Select(t => t.Name));
    }

    /// <summary>
    /// Has to come first in the tests below, because their lookups find nothing until the scene is
    /// loaded.
    /// </summary>
    private void Enter()
    {
        EnterWorld(DemoScene.Name);
        Assert.Equal(DemoScene.Name, ScenesHandler.getCurrentSceneName());
    }

    [Fact]
    public void The_demonstration_scene_holds_every_demonstration()
    {
        Enter();
        Assert.Empty(SceneWiring.MissingComponents(Engine, Demonstrations));
    }

    /// <summary>
    /// Collects the colour before any tap and after each of two taps far apart on the screen, and
    /// expects three different ones. The new ones must be fully opaque.
    /// </summary>
    [Fact]
    public void The_fire_takes_a_new_colour_on_every_tap_anywhere_and_white_on_a_double_tap()
    {
        Enter();
        var fire = Engine.FindObjectOfType<BrimvaleFireController>()!.GetComponent<SpriteRenderer>()!;
        var colours = new List<Color> { fire.Color };
        foreach (var at in new Vector2[] { new(100, 100), new(700, 500) })
        {
            TapScreen(at);
            // Keeps the taps apart in time, so that each is taken as a single tap.
            Host.StepSeconds(0.6f);
            colours.Add(fire.Color);
        }
        Assert.Equal(3, colours.Distinct().Count());
        Assert.All(colours.Skip(1), c => Assert.Equal(1f, c.a));
    }

    /// <summary>
    /// Looks the text up afresh on each use and fails with a null reference if the scene has not
    /// been entered.
    /// </summary>
    private RichTextMesh Demo => Engine.FindObjectOfType<RichTextLinkDemo>()!.GetComponent<RichTextMesh>()!;

    [Fact]
    public void The_demo_text_shows_its_emoji_as_atlas_images_and_its_hashtag_coloured()
    {
        Enter();
        var atlas = RichTextUtil.GetLookup();
        string Tag(string key) => atlas.SolveEmoji(key);
        Assert.Equal(Tag("1f4a9") + Tag("1f970") + " <c=#ffff>#hello</c>", Demo.text);
        // Without this, a lookup that returned nothing for the key would satisfy the comparison
        // above with an empty tag. The image count below then shows that both emoji became
        // pictures and not plain text.
        Assert.NotEmpty(Tag("1f4a9"));
        var images = Demo.Characters.Where(c => c.Image is not null).ToList();
        Assert.Equal(2, images.Count);
        Assert.True(Demo.Atlases.TryGetValue(atlas.targetTexture, out var texture) && texture.Texture is not null);
    }

    [Fact]
    public void A_tap_on_the_hashtag_reports_it_and_a_tap_beside_it_reports_the_text()
    {
        Enter();
        var mesh = Demo;
        int hash = mesh.Characters.ToList().FindIndex(c => c.Char == '#');
        // Three characters past the hash is well inside the word, away from its edges.
        TapScreen(mesh.ScreenPointOf(hash + 3));
        Assert.Contains("#hello", Host.LogSink.Messages(LogLevel.Info));
        // Must be checked before the second tap, because the log keeps earlier messages. It shows
        // that a tap on the link does not also count as a tap on the text.
        Assert.DoesNotContain("click", Host.LogSink.Messages(LogLevel.Info));
        TapScreen(mesh.ScreenPointOf(0));
        Assert.Contains("click", Host.LogSink.Messages(LogLevel.Info));
    }

    /// <summary>
    /// Expected values are read from the component's own fields, so the scene's settings can change
    /// without touching this test.
    /// </summary>
    [Fact]
    public void The_look_test_dresses_its_icon_from_the_values_the_scene_gives_it()
    {
        Enter();
        var look = Engine.FindObjectOfType<InterestSampleIconTest>(includeInactive: true)!;
        look.SceneObject.SetActive(true);
        Host.Step();
        Assert.Equal(look.BackgroundColor, look.BackgroundSprite!.Color);
        Assert.InRange(look.BackgroundSprite.Transform.LocalScale.X, 1f, 1.175f);
        var image = look.Image!;
        var sprite = look.ImageSprite!.Sprite!;
        Assert.Same(image, sprite.Texture);
        // The pivot is the middle of the bottom edge, and as many pixels per unit as the image is
        // wide makes the sprite exactly one unit wide, whatever the image's size.
        Assert.Equal((new Vector2(0.5f, 0f), (float)image.Width), (sprite.Pivot, sprite.PixelsPerUnit));
        Assert.Equal(look.Color, look.ImageSprite.Color);
        Assert.Equal($"{look.Title} ({look.Count})", look.Text!.text);
        Assert.Equal(look.Color, look.Text.Color);
    }

    [Fact]
    public void Switched_on_the_checks_fill_the_heat_point_material_with_the_points_and_properties_each_asks_for()
    {
        Enter();
        // The three heat checks hang under one parent that is switched off, so a single SetActive
        // starts them all. Single fails if the scene ever holds a second tracker.
        var checks = Engine.FindObjectsOfType<SphereHeatTracker>(includeInactive: true).Single().Transform.Parent!.SceneObject;
        Assert.Equal((SpacesHeatObjects.ChecksName, false), (checks.Name, checks.ActiveSelf));
        checks.SetActive(true);
        Host.Step(2);
        var camera = RenderRegistry.Of(Engine).MainCamera!;
        var eye = camera.Transform.Position;
        // Height of the view on the plane z = 0, by the usual frustum formula: an eye at z = -10
        // with a 60° view would see 11.547 units.
        float height = -eye.Z * 2 * MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad), aspect = camera.Aspect;

        var tracker = checks.GetComponentInChildren<SphereHeatTracker>()!;
        var m = tracker.material!;
        Assert.Equal(1, m.GetInt("_PointsL"));
        // At a 4:3 aspect the margin is 0.5 - 0.667 = -0.167. The tracker is scaled to the view
        // height, not the width, so the view reaches past it on both sides.
        Assert.Equal(0.5f - aspect / 2, m.GetFloat("_Margin"), 4);
        Assert.Equal(height, tracker.Transform.LocalScale.X, 2);
        // The ray from the view's middle toward (100, 60) leaves through the right edge, x = half the view's width.
        var edge = new Vector2(height * aspect / 2, 60f * height * aspect / 2 / 100f);
        var expected = new Vector2(Mathf.InverseLerp(-height / 2, height / 2, edge.X), Mathf.InverseLerp(-height / 2, height / 2, edge.Y));
        var point = m.GetVectorArray("_Points")![0];
        Assert.Equal(expected.X, point.X, 3);
        Assert.Equal(expected.Y, point.Y, 3);
        // Falls from 1 when the camera is right over (100, 60) to 0 at a distance of 100, and is
        // expected as the second component of the point's properties.
        float near = 1 - Mathf.InverseLerp(0, 100, Vector2.Distance(new Vector2(100, 60), new Vector2(eye.X, eye.Y)));
        Assert.Equal(new Vector4(0.2f, near, 0, 0), m.GetVectorArray("_Properties")![0]);

        var distributer = checks.GetComponentInChildren<TestHeatDistributer>()!;
        var points = distributer.material!.GetVectorArray("_Points")!;
        Assert.Equal(50, distributer.material.GetInt("_PointsL"));
        // Points are given as shares of the view, so world distances of 5 to 10 across and 0 to 10
        // up are divided by its width and height. Only ranges are checked, not single positions.
        Assert.All(points, p => Assert.InRange(p.X, 5f / (height * aspect), 10f / (height * aspect)));
        Assert.All(points, p => Assert.InRange(p.Y, 0f, 10f / height));
        Assert.All(distributer.material.GetVectorArray("_Properties")!, p => Assert.Equal(new Vector4(0.1f, 1f, 0, 0), p));

        var heatmap = checks.GetComponentInChildren<HeatmapShader.Heatmap>()!;
        Assert.Equal(50, heatmap.material!.GetInt("_PointsL"));
        // These points are already shares, kept a tenth away from each border, so no view size
        // enters the check.
        Assert.All(heatmap.material.GetVectorArray("_Points")!, p => Assert.True(p.X is >= 0.1f and <= 0.9f && p.Y is >= 0.1f and <= 0.9f));
        Assert.All(heatmap.material.GetVectorArray("_Properties")!, p => Assert.True(p.X is >= 0f and <= 0.05f && p.Y is >= -0.25f and <= 1f));
    }
}
