/*
 * Checks the captions, Arabic shaping, gesture hint and buttons of the interests scene in a
 * running headless app. The constructor enters the scene, and xUnit builds a new instance for each
 * test case, so a language change in one test does not reach the next. Changes go in through host
 * messages or component fields, and a host step runs before the shaped text is read.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.interests;

/// <summary>The interests scene's texts as its builder makes them: captions in the user's language, Arabic shaping.</summary>
public sealed class InterestsOverlayTests : AppTest
{
    public InterestsOverlayTests() => EnterWorld(Constants.SCENE_INTERESTS);

    [Fact]
    public void Captions_take_the_language_the_host_sets_and_are_shaped_for_arabic()
    {
        var caption = Engine.FindObjectsOfType<LocalizedText>().Single(t => t.Phrase == InterestsOverlay.ReplayPhrase).GetComponent<Text>()!;
        Assert.Equal("Replay the intro", caption.text);
        Assert.True(HostMessage.Send(Engine, "updatePreference", Preferences.LANGUAGE + ",ar"));
        // The new language is read from the caption after a step, not straight after the message.
        Host.Step();
        Assert.Equal(ArabicShaper.Fix("إعادة المقدمة"), caption.text);
        Assert.False(caption.text.IsArabic(), "every letter is in its joined presentation form");
        // Going back to English shows that the caption is looked up again from its phrase, not
        // derived from the shaped Arabic now in the text.
        Assert.True(HostMessage.Send(Engine, "updatePreference", Preferences.LANGUAGE + ",en"));
        Host.Step();
        Assert.Equal("Replay the intro", caption.text);
    }

    [Fact]
    public void A_wrapped_arabic_rich_text_is_shaped_per_paragraph_with_its_lines_in_reading_order()
    {
        var o = new SceneObject(Engine, "Arabic", Engine.FindObjectsOfType<Canvas>()[0].Transform);
        // A width of 120 at font size 20 is too narrow for the sentence, which forces the three or
        // more lines asserted below.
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
        // Spaces are dropped on both sides because a wrap can replace a space with a line break.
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
