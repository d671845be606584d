using Brimvale.Platform;

namespace Brimvale;

/// <summary>Sends a postal code the user typed to the host, which goes to the space with that address.</summary>
public sealed class ZipCodeTranslator : Component
{
    public AppDataContainer? DataContainer;
    [SetInScene] public SceneObject? SettingsPanel;
    public CameraFreeLook? CameraFreeLook;
    private InputField? inputField;

    protected override void Awake() => inputField = GetComponent<InputField>();

    public void Translate(string? code)
    {
        if (!string.IsNullOrEmpty(code))
        {
            BridgesHandler.Instance.GoToAddressedSpace(code, (DataContainer ?? AppManager.Instance.DataContainer).LastInterestID);
            if (SettingsPanel) SettingsPanel!.SetActive(false);
            if (CameraFreeLook) CameraFreeLook!.Enabled = true;
            BridgesHandler.Instance.SetNewPostBtnVisibility(true);
            // The touch adapter is left as the world set it: the panel never changed it, and letting drags begun on
            // buttons and the posts strip reach the map from here on would undo the world's own setting.
        }
        ClearInput();
    }

    public void ClearInput()
    {
        if (inputField) inputField!.text = "";
    }
}
