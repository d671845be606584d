/*
 * Checks what submitting a zip code does to the host, the field, the settings panel, the free-look
 * camera and the touch gestures. The constructor starts the app in the splash scene and puts the
 * translator on the same object as its input field. It leaves the panel active and the free look
 * off, so each fact can tell from those two flags whether a code was accepted.
 */
using Brimvale.Platform;

namespace Brimvale.Tests;

public sealed class ZipCodeTranslatorTests : AppTest
{
    private readonly ZipCodeTranslator translator;
    private readonly CameraFreeLook freeLook;
    private readonly TouchAdapter touch;
    private readonly SceneObject panel;

    public ZipCodeTranslatorTests()
    {
        StartIn(Constants.SCENE_SPLASH);
        Host.Step(2);
        // Translate takes only the text, so the ID in the expected host call, 12L, has to come
        // from here.
        AppManager.Instance.DataContainer.LastInterestID = 12;
        panel = new SceneObject(Engine, "Settings");
        freeLook = new SceneObject(Engine, "FreeLook").AddComponent<CameraFreeLook>();
        freeLook.Enabled = false;
        touch = new SceneObject(Engine, "Touch").AddComponent<TouchAdapter>();
        touch.StartOverGUI(false);
        var field = new SceneObject(Engine, "Zip");
        field.AddComponent<InputField>().text = " 90210a";
        translator = field.AddComponent<ZipCodeTranslator>();
        translator.SettingsPanel = panel;
        translator.CameraFreeLook = freeLook;
    }

    [Fact]
    public void A_code_goes_to_the_host_as_typed_gives_the_camera_back_and_leaves_the_gestures_as_the_world_set_them()
    {
        translator.Translate(" 90210a");
        var go = Assert.Single(Bridge.CallsOf("GoToAddressedSpace"));
        // The leading space and the trailing letter must survive: the text is neither trimmed nor
        // reduced to digits.
        Assert.Equal(new object?[] { " 90210a", 12L }, go);
        Assert.False(panel.ActiveSelf);
        Assert.True(freeLook.Enabled);
        Assert.True(touch.IgnoreStartOverGUI);
        Assert.Equal(true, Assert.Single(Bridge.CallsOf("SetNewPostBtnVisibility"))[0]);
        Assert.Equal("", translator.GetComponent<InputField>()!.text);
    }

    [Fact]
    public void An_empty_code_only_clears_the_field()
    {
        translator.Translate("");
        Assert.Empty(Bridge.CallsOf("GoToAddressedSpace"));
        Assert.True(panel.ActiveSelf);
        Assert.False(freeLook.Enabled);
        Assert.True(touch.IgnoreStartOverGUI);
        Assert.Equal("", translator.GetComponent<InputField>()!.text);
    }
}
