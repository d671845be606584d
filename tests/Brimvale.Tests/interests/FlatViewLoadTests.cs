/*
 * Runs the flat view's LoadInterests coroutine in the interests scene and follows each icon from
 * the pool to the release of its host texture. The host's JSON is set before the scene is entered,
 * because the scene's own loader reads it. The test supplies its own pool and template, then
 * compares the icons with the two interests in that JSON.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.interests;

/// <summary>The flat view's loading routine and its icons' host images, on the interests scene's own sources.</summary>
public sealed class FlatViewLoadTests : AppTest
{
    private static readonly Template FlatIcon = new("FlatIcon", root =>
    {
        var o = new SceneObject(root.Engine, "Icon", root.Transform);
        // The icon starts inactive, so the later ActiveInHierarchy check proves that loading
        // switched it on.
        o.SetActive(false);
        var icon = o.AddComponent<InterestIcon>();
        icon.ImageSprite = new SceneObject(root.Engine, "Image", o.Transform).AddComponent<SpriteRenderer>();
        icon.PlusSprite = new SceneObject(root.Engine, "Plus", o.Transform).AddComponent<SpriteRenderer>();
        icon.Text = new SceneObject(root.Engine, "Text", o.Transform).AddComponent<TextMesh>();
        icon.Text.text = "{0} ({1})";
    });

    [Fact]
    public void Load_interests_places_one_pooled_icon_per_interest_asks_the_host_for_each_image_and_frees_it()
    {
        Bridge.InterestsJson = "{\"Interests\":[{\"interest_id\":5,\"name\":\"Five\",\"x\":10,\"y\":20},{\"interest_id\":6,\"name\":\"Six\"}]}";
        Bridge.MySpacesJson = "[]";
        EnterWorld(Constants.SCENE_INTERESTS);
        var pool = new SceneObject(Engine, "Pool").AddComponent<NodePool>();
        pool.ObjectType = FlatIcon;
        var loader = Engine.FindObjectOfType<InterestsDataLoader>()!;
        // The scene's own load must finish first, or its ready event would be counted together
        // with the one from LoadInterests.
        Assert.True(Host.StepUntil(() => loader.IsDataLoaderReady));
        int raised = 0;
        loader.OnDataLoaderReady += () => raised++;
        loader.StartCoroutine(loader.LoadInterests());
        Assert.True(StepUntilWorkersDone(() => raised == 1));

        var icons = Engine.FindObjectsOfType<InterestIcon>().OrderBy(i => i.InteresetID).ToList();
        Assert.Equal(new long[] { 5, 6 }, icons.Select(i => i.InteresetID));
        Assert.All(icons, i => Assert.True(i.SceneObject.ActiveInHierarchy));
        // Positions come out a tenth larger than the data: x 10 becomes 11 and y 20 becomes 22.
        // The pooled parent is moved, not the icon.
        Assert.Equal(new Vector3(11, 22, 0), icons[0].Transform.Parent!.Position);
        Assert.All(icons, i => Assert.True(i.TexturePointer < 0, "each icon has a host texture of its own"));
        Assert.NotEqual(icons[0].TexturePointer, icons[1].TexturePointer);
        Assert.All(icons, i => Assert.True(i.ImageSprite!.FlipY && !i.ImageSprite.Enabled));

        int freed = Bridge.CallsOf("DestroyMyTexture").Count();
        // Destroying the pooled parent takes the icon with it, and exactly one more texture must
        // be released.
        Engine.Destroy(icons[0].Transform.Parent!.SceneObject);
        Host.Step();
        Assert.Equal(freed + 1, Bridge.CallsOf("DestroyMyTexture").Count());
    }
}
