/*
 * Checks the flat interest icon and the small parts around it without loading real interest data
 * into a view. The icon tests build a bare icon by hand through the Icon helper and feed it one
 * interest, while the ring test calls a pure function. The click, label and web page tests start a
 * scene first, because what they check depends on the current scene or on the host bridge. Calls
 * that reach the host are read back from the bridge's record.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.interests;

/// <summary>The flat interest icon's look, its ring on screen, the interest tap's callbacks and the current-interest labels.</summary>
public sealed class FlatViewAndLabelsTests : AppTest
{
    private SpriteRenderer Sprite(string name, SceneObject parent) =>
        new SceneObject(Engine, name, parent.Transform).AddComponent<SpriteRenderer>();

    /// <summary>
    /// Builds an icon with every sprite the tests read and hands back the two badge objects and the
    /// count text beside it. The count sits under the many-spaces badge, so it is found through
    /// that badge and not through the icon's own text.
    /// </summary>
    private (InterestIcon icon, SceneObject one, SceneObject many, TextMesh count) Icon(string format)
    {
        var holder = new SceneObject(Engine, "Holder");
        var o = new SceneObject(Engine, "Icon", holder.Transform);
        var icon = o.AddComponent<InterestIcon>();
        icon.BackgroundSprite = Sprite("Bg", o);
        icon.HexBgSprite = Sprite("HexBg", o);
        icon.RingSprite = Sprite("Ring", o);
        icon.PlusSprite = Sprite("Plus", o);
        icon.MySpaceIcon = Sprite("One", o);
        icon.MySpacesIcon = Sprite("Many", o);
        // Both badges start hidden, so a badge found active later was switched on by
        // SetInterestData.
        icon.MySpaceIcon.SceneObject.SetActive(false);
        icon.MySpacesIcon.SceneObject.SetActive(false);
        var count = new SceneObject(Engine, "Count", icon.MySpacesIcon.Transform).AddComponent<TextMesh>();
        icon.Text = new SceneObject(Engine, "Text", o.Transform).AddComponent<TextMesh>();
        // The text's starting content is the format: {0} takes the interest's name and {1} the
        // number of own spaces.
        icon.Text.text = format;
        return (icon, icon.MySpaceIcon.SceneObject, icon.MySpacesIcon.SceneObject, count);
    }

    /// <summary>
    /// The cases sit on each side of a limit. Zero shows no badge and ends the text after the
    /// opening bracket, one shows the single badge without a number, and two or more show the other
    /// badge. Its number stops at 99, so 100 reads "99+" there while the icon's text still says
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(0, "Art (", "", false, false)]
    [InlineData(1, "Art (1)", "", true, false)]
    [InlineData(2, "Art (2)", "2", false, true)]
    [InlineData(99, "Art (99)", "99", false, true)]
    [InlineData(100, "Art (100)", "99+", false, true)]
    public void Own_space_counts_pick_the_badge_and_the_text(long spaces, string text, string badge, bool one, bool many)
    {
        var (icon, oneBadge, manyBadge, count) = Icon("{0} ({1})");
        icon.SetInterestData(new Interest { ID = 3, interestName = "Art", background = "#204060", tintColor = "#ff8000", sizeFactor = 2 }, spaces);
        Assert.Equal(text, icon.Text!.text);
        Assert.Equal(badge, count.text);
        Assert.Equal(one, oneBadge.ActiveSelf);
        Assert.Equal(many, manyBadge.ActiveSelf);
        Assert.Equal(spaces == 0, icon.BackgroundSprite!.SceneObject.ActiveSelf);
        Assert.Equal(0.5f, icon.BackgroundSprite.Color.a, 3);
        // The scale is read only after 0.6 s because the icon grows to its sizeFactor, here 2,
        // over time.
        Host.StepSeconds(0.6f);
        Assert.Equal(2f, icon.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// One step of red decides the case: ff keeps the tint, with green 0x80 / 255, about 0.5, while
    /// fe turns the plus sign black. Alpha stays 1 in both.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 1f, 0.5f)]
    [InlineData("#fe8000", 0f, 0f)]
    public void Only_a_tint_with_full_red_keeps_its_colour(string tint, float r, float g)
    {
        var (icon, _, _, _) = Icon("{0}");
        icon.SetInterestData(new Interest { interestName = "A", tintColor = tint }, 0);
        Assert.Equal(r, icon.PlusSprite!.Color.r, 2);
        Assert.Equal(g, icon.PlusSprite.Color.g, 2);
        Assert.Equal(1f, icon.PlusSprite.Color.a);
    }

    /// <summary>
    /// The first number is the icon's centre and the second its edge, so their difference is the
    /// radius. With 800 and 850 the icon spans 750 to 850 on a screen 800 wide, and 50 of its 100
    /// are visible. A radius of zero must give 0 and not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(800f, 850f, 0.5f)]   // half off the right edge
    [InlineData(400f, 450f, 1f)]
    [InlineData(-100f, -50f, 0f)]
    [InlineData(400f, 400f, 0f)]
    public void The_ring_sees_the_share_of_the_icon_on_screen(float c, float r, float expected) =>
        Assert.Equal(expected, InterestRingSizer.Fraction(c, r, 800f, 0f), 2);

    [Fact]
    public void An_interest_click_removes_the_gesture_hint_and_a_failing_callback_does_not_stop_it()
    {
        EnterWorld(Constants.SCENE_INTERESTS);
        InterestsClickHandler.OnClick += () => throw new InvalidOperationException("boom");
        var hint = new SceneObject(Engine, "Hint");
        hint.AddComponent<InterestGestureTutorial>();
        Host.Step();
        var click = new SceneObject(Engine, "Flat").AddComponent<InterestsClickHandler>();
        Host.Step();
        click.OnClickHandler(null);
        Host.Step();
        // A scene object converts to false once it is destroyed.
        Assert.False(hint);
        // The hint is gone by now and the callback still throws, so a second click must get
        // through both without an exception.
        click.OnClickHandler(null);
    }

    [Fact]
    public void Labels_show_the_entered_interest_only_outside_the_globe()
    {
        EnterWorld(Constants.SCENE_INTERESTS);
        var data = AppManager.Instance.DataContainer;
        data.LastInterestName = "Art";
        data.LastInterestColor = new Color(1, 0, 0, 1);
        var inGlobe = new SceneObject(Engine, "Label").AddComponent<Text>().SceneObject.AddComponent<CurrentInterestTextRenderer>();
        // No frame runs between adding the renderer and this check, so the label has to be written
        // while the component is being added.
        Assert.Equal("", inGlobe.GetComponent<Text>()!.text);

        EnterWorld(Constants.SCENE_SPACES);
        var text = new SceneObject(Engine, "Label").AddComponent<Text>();
        text.text = "old";
        text.SceneObject.AddComponent<CurrentInterestTextRenderer>();
        Assert.Equal("Art", text.text);
        Assert.Equal(new Color(1, 0, 0, 1), text.Color);
        data.LastInterestName = "";
        var empty = new SceneObject(Engine, "Icon").AddComponent<Image>();
        empty.SceneObject.AddComponent<CurrentInterestIconRenderer>();
        Assert.False(empty.Enabled);
    }

    /// <summary>
    /// Among these addresses https is accepted anywhere, but plain http only for the loopback host.
    /// An empty address makes no host call.
    /// </summary>
    [Theory]
    [InlineData("http://example.org/fivelaws", 0)]
    [InlineData("", 0)]
    [InlineData("https://example.org/fivelaws", 1)]
    [InlineData("http://127.0.0.1:5000/fivelaws", 1)]
    public void The_five_laws_page_opens_only_at_a_secure_address(string url, int opened)
    {
        StartIn(Constants.SCENE_INTERESTS);
        var linker = new SceneObject(Engine, "Buttons").AddComponent<InterestsButtonsLinker>();
        linker.fiveLawsPageUrl = url;
        linker.OpenFiveLawsWebPage();
        Assert.Equal(opened, Bridge.CallsOf("OpenURL").Count());
    }

    [Fact]
    public void Without_a_configured_page_the_five_laws_button_opens_the_development_servers_page()
    {
        const string page = "http://127.0.0.1:5123/fivelaws";
        // The settings are replaced before the scene starts, so they are in place when its button
        // gets its address.
        ConnectionSettings.Current = new ConnectionSettings("http://127.0.0.1:5123/", "t", "http://127.0.0.1:5123/images/", fiveLawsUrl: page);
        StartIn(Constants.SCENE_INTERESTS);
        Host.Step(2);
        Engine.FindByName("FiveLawsButton")!.GetComponent<Button>()!.Press();
        Assert.Equal(page, (string?)Assert.Single(Bridge.CallsOf("OpenURL"))[0]);
    }
}
