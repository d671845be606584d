using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.interests;

/// <summary>The interests scene's texts as its builder makes them: hashtag taps, emoji images, captions in the user's language.</summary>
public sealed class InterestsOverlayTests : AppTest
{
    public InterestsOverlayTests() => EnterWorld(Constants.SCENE_INTERESTS);

    private RichTextMesh Demo => Engine.FindObjectOfType<RichTextLinkDemo>()!.GetComponent<RichTextMesh>()!;

    /// <summary>A press and release through the screen, the way a finger reaches the interface.</summary>
    private void TapAt(Vector2 at)
    {
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        Engine.Input.SetFingers(new[] { new Finger(0, at, Vector2.Zero, FingerPhase.Began) });
        Host.Step();
        Engine.Input.SetFingers(new[] { new Finger(0, at, Vector2.Zero, FingerPhase.Ended) });
        Host.Step();
        Engine.Input.SetFingers(Array.Empty<Finger>());
        Host.Step();
    }

    [Fact]
    public void The_demo_text_shows_its_emoji_as_atlas_images_and_its_hashtag_coloured()
    {
        var atlas = RichTextUtil.GetLookup();
        string Tag(string key) => atlas.SolveEmoji(key);
        Assert.Equal(Tag("1f4a9") + Tag("1f970") + " <c=#ffff>#hello</c>", Demo.text);
        Assert.NotEmpty(Tag("1f4a9"));
        var images = Demo.Characters.Where(c => c.Image is not null).ToList();
        Assert.Equal(2, images.Count);
        Assert.True(Demo.Atlases.TryGetValue(atlas.targetTexture, out var texture) && texture.Texture is not null);
    }

    [Fact]
    public void A_tap_on_the_hashtag_reports_it_and_a_tap_beside_it_reports_the_text()
    {
        var mesh = Demo;
        int hash = mesh.Characters.ToList().FindIndex(c => c.Char == '#');
        TapAt(mesh.ScreenPointOf(hash + 3));
        Assert.Contains("#hello", Host.LogSink.Messages(LogLevel.Info));
        Assert.DoesNotContain("click", Host.LogSink.Messages(LogLevel.Info));
        TapAt(mesh.ScreenPointOf(0));
        Assert.Contains("click", Host.LogSink.Messages(LogLevel.Info));
    }

    [Fact]
    public void Captions_take_the_language_the_host_sets_and_are_shaped_for_arabic()
    {
        var caption = Engine.FindObjectsOfType<LocalizedText>().Single(t => t.Phrase == InterestsOverlay.ReplayPhrase).GetComponent<Text>()!;
        Assert.Equal("Replay the intro", caption.text);
        Assert.True(HostMessage.Send(Engine, "updatePreference", Preferences.LANGUAGE + ",ar"));
        Host.Step();
        Assert.Equal(ArabicShaper.Fix("إعادة المقدمة"), caption.text);
        Assert.False(caption.text.IsArabic(), "every letter is in its joined presentation form");
        Assert.True(HostMessage.Send(Engine, "updatePreference", Preferences.LANGUAGE + ",en"));
        Host.Step();
        Assert.Equal("Replay the intro", caption.text);
    }

    [Fact]
    public void A_wrapped_arabic_rich_text_is_shaped_per_paragraph_with_its_lines_in_reading_order()
    {
        var o = new SceneObject(Engine, "Arabic", Demo.Transform.Parent);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(120, 200);
        var mesh = o.AddComponent<RichTextMesh>();
        mesh.FontSize = 20;
        mesh.text = "سلام عليكم ورحمة الله وبركاته";
        var fixer = o.AddComponent<ArabicRealtimeFixer>();
        Host.Step();
        var lines = mesh.text.TrimEnd('\n').Split('\n');
        Assert.True(lines.Length >= 3, mesh.text);
        // Laid out alone, the whole shaped paragraph reads right to left; its wrapped lines come last line first.
        var whole = ArabicShaper.Fix("سلام عليكم ورحمة الله وبركاته", showDiacritics: false);
        Assert.Equal(whole.Replace(" ", ""), string.Concat(lines.Reverse()).Replace(" ", ""));
        Assert.Same(mesh, fixer.myRichText);
    }

    [Fact]
    public void The_gesture_hint_stands_on_interest_fifteen_and_the_buttons_call_the_host()
    {
        var hint = Engine.FindObjectOfType<GestureTutorialInteresetPosition>()!;
        Assert.Contains(Engine.FindObjectsOfType<ConstantScreenSize>(true), s => s.Transform.Parent?.Parent == hint.Transform);
        var replay = Engine.FindObjectsOfType<Button>().Single(b => b.Name == "ReplayIntroButton");
        replay.Press();
        Assert.Single(Bridge.CallsOf("ReplayIntroVideo"));
        Assert.Empty(Engine.FindObjectOfType<CurrentInterestTextRenderer>()!.GetComponent<Text>()!.text);
    }
}
