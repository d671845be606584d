/*
 * Tests token chests and the loot box, first built by hand and then as the spaces scene places
 * them. A TokensDataLoader places chests from templates, at random and after long camera moves; a
 * TokensAnimator bursts a chest, sending its tokens home one by one and lighting the Splasher. A
 * LootboxController shows an amount once and then removes its object. Time moves only through
 * Host, so the checks between steps pin down when each effect happens.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests;

public sealed class TokensTests : AppTest
{
    public TokensTests()
    {
        StartIn(Constants.SCENE_SPLASH);
        Host.Step(2);
        Engine.Scenes.LoadScene(Constants.SCENE_SPACES);
        Host.Step(2);
    }

    private string Toast => ToastMessageController.Instance.GetComponentInChildren<Text>(true)!.text;

    /// <summary>
    /// The last child is an active "Dressing" and the ones before it are inactive tokens: 1 child
    /// means no token, 5 mean four. The animator is added last, when the children already exist.
    /// </summary>
    private static Template Chest(string name, int children) => new(name, o =>
    {
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<CircleCollider2D>();
        for (int i = 0; i < children; i++) new SceneObject(o.Engine, i == children - 1 ? "Dressing" : "Token", o.Transform).SetActive(i == children - 1);
        o.AddComponent<TokensAnimator>();
    });

    private List<SceneObject> Chests(params string[] names) =>
        Engine.FindObjectsOfType<TokensAnimator>().Select(a => a.SceneObject).Where(o => names.Contains(o.Name)).ToList();

    [Fact]
    public void Template_picks_past_the_last_template_place_the_last_one()
    {
        var loader = new SceneObject(Engine, "Tokens").AddComponent<TokensDataLoader>();
        loader.chestTemplates = [Chest("A", 1), Chest("B", 1), Chest("C", 1)];
        // A fixed seed makes the 120 picks the same on each run.
        SharedRandom.Of(Engine).InitState(11);
        // The z of 50 passed in is ignored; each chest lies at -0.1.
        for (int i = 0; i < 120; i++) Assert.Equal(-0.1f, loader.LoadTokensChest(new Vector3(i, 2, 50))!.Transform.Position.Z);
        var placed = Engine.FindObjectsOfType<TokensAnimator>().GroupBy(a => a.SceneObject.Name).ToDictionary(g => g.Key, g => g.Count());
        // Picks 2 to 5 all land on the third: about two thirds of the chests.
        Assert.InRange(placed["C"], 60, 100);
        // With 120 chests in all, this range is the counterpart of the one for C: 60 to 100 there
        // leaves 20 to 60 here.
        Assert.InRange(placed["A"] + placed["B"], 20, 60);
    }

    [Fact]
    public void Chests_follow_camera_moves_longer_than_the_threshold_in_normal_mode_only()
    {
        var loader = new SceneObject(Engine, "Tokens").AddComponent<TokensDataLoader>();
        loader.chestTemplates = [Chest("A", 1)];
        // One step lets the loader do its start-up work, so the count below is a settled baseline.
        Host.Step();
        int before = Chests("A(Clone)", "A").Count;
        var centre = BaseCamera.CameraRect.center;

        // A move of (10, 30) has a squared length of 1000, about 31.62 units, and is just too
        // short. With 30.01 below it is 1000.6, which is enough.
        loader.lastPosition = centre - new Vector2(10, 30);
        loader.OnCameraRectChange();
        Assert.Equal(before, Chests("A(Clone)", "A").Count);

        loader.lastPosition = centre - new Vector2(10, 30.01f);
        Enums.CurrentMode = Enums.Mode.Buy;
        loader.OnCameraRectChange();
        Assert.Equal(before, Chests("A(Clone)", "A").Count);

        Enums.CurrentMode = Enums.Mode.Normal;
        // lastPosition is not set again here, so a chest appears only if the call in buy mode left
        // it alone.
        loader.OnCameraRectChange();
        Assert.Equal(before + 1, Chests("A(Clone)", "A").Count);
        Assert.Equal(centre, loader.lastPosition);
    }

    [Fact]
    public void A_burst_flies_each_token_home_a_tenth_apart_and_a_chest_without_tokens_only_toasts()
    {
        var empty = Engine.Instantiate(Chest("Empty", 1)).GetComponent<TokensAnimator>()!;
        var full = Engine.Instantiate(Chest("Full", 5)).GetComponent<TokensAnimator>()!;
        Host.Step();
        Assert.Empty(empty.tokens);
        empty.Animate();
        // The collider goes off at once, tokens or not.
        Assert.False(empty.chestCollider!.Enabled);
        Assert.Equal("100 Token added to wallet!", Toast);
        Host.StepSeconds(2f);
        // No token came home, so the scene's flash never lit.
        Assert.Equal(0f, Splasher.Instance.splashImage!.Color.a);

        full.Animate();
        Assert.Equal(4, full.tokens.Count);
        // The four tokens get home at about 1.1, 1.2, 1.3 and 1.4 seconds. The checks fall before
        // the first at 1.05, between the first two at 1.15 and after the last at 1.5.
        Host.StepSeconds(1.05f);
        Assert.All(full.tokens, t => Assert.True(t.SceneObject.ActiveSelf));
        Host.StepSeconds(0.1f);
        Assert.Single(full.tokens, t => !t.SceneObject.ActiveSelf);
        Assert.True(Splasher.IsInitialize);
        Host.StepSeconds(0.35f);
        Assert.All(full.tokens, t => Assert.False(t.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_loot_box_opens_once_and_removes_itself_two_seconds_later()
    {
        var box = new SceneObject(Engine, "Box").AddComponent<LootboxController>();
        box.Halo = new SceneObject(Engine, "Halo", box.Transform);
        box.amountText = new SceneObject(Engine, "Amount", box.Transform).AddComponent<TextMesh>();
        box.amountText.SceneObject.SetActive(false);
        box.OnClick();
        string shown = box.amountText.text;
        // The pattern allows 1K to 999K, without a leading zero.
        Assert.Matches("^[1-9][0-9]{0,2}K$", shown);
        Assert.Equal(shown + " added to wallet!", Toast);
        Assert.False(box.Halo.ActiveSelf);
        // A second click while the box still exists must not draw another amount.
        box.OnClick();
        Assert.Equal(shown + " added to wallet!", Toast);

        Host.StepSeconds(1.9f);
        // The engine object converts to bool and turns false once destroyed, although the C#
        // reference stays set.
        Assert.True(box);
        Host.StepSeconds(0.2f);
        Assert.False(box);
    }
}

/// <summary>The tokens as the spaces scene's builder places them.</summary>
public sealed class SceneTokensTests : AppTest
{
    public SceneTokensTests() => EnterWorld(Constants.SCENE_SPACES);

    /// <summary>
    /// Calls the trigger directly, without a hit test, so a disabled collider would not stop this
    /// tap.
    /// </summary>
    private static void Tap(SceneObject o) =>
        o.GetComponent<TouchEventTrigger>()!.OnPointerClick(new PointerEventData { Position = new System.Numerics.Vector2(o.Transform.Position.X, o.Transform.Position.Y) });

    [Fact]
    public void A_chest_lies_under_the_camera_at_start_and_a_tap_bursts_it_into_tokens_that_flash_the_screen()
    {
        var chest = Assert.Single(Engine.FindObjectsOfType<TokensAnimator>());
        var camera = BaseCamera.MainCamera.Transform.Position;
        // The chest takes x and y from the camera and keeps its own fixed depth.
        Assert.Equal(new System.Numerics.Vector3(camera.X, camera.Y, -0.1f), chest.Transform.Position);
        Assert.Equal(SpacesTokens.TokensPerChest, chest.tokens.Count);

        Tap(chest.SceneObject);
        Assert.False(chest.chestCollider!.Enabled);
        Assert.All(chest.tokens, t => Assert.True(t.SceneObject.ActiveSelf));
        Assert.Contains("100 Token added to wallet!", ToastMessageController.Instance.GetComponentInChildren<Text>(true)!.text);
        var flash = Splasher.Instance.splashImage!;
        float brightest = 0f;
        // The flash rises and fades, so its peak is gathered over 120 frames and not read at a
        // single moment.
        for (int i = 0; i < 120; i++)
        {
            Host.Step();
            brightest = MathF.Max(brightest, flash.Color.a);
        }
        Assert.True(brightest > 0.5f);
        Assert.All(chest.tokens, t => Assert.False(t.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_loot_box_opens_once_and_goes()
    {
        var box = Engine.FindObjectOfType<LootboxController>()!;
        Tap(box.SceneObject);
        // Comes in the same frame as the first tap, before the box has had time to go.
        Tap(box.SceneObject);
        Assert.True(box.clicked);
        Assert.False(box.Halo!.ActiveSelf);
        Assert.Matches("^[0-9]+K$", box.amountText!.text);
        // Just past the two seconds after which the box removes itself.
        Host.StepSeconds(2.1f);
        Assert.Null(Engine.FindObjectOfType<LootboxController>());
    }
}
