using Brimvale.Platform;

namespace Brimvale;

/// <summary>Whether the labels of the current interest show: an interest was entered and we are outside the globe.</summary>
internal static class CurrentInterest
{
    public static AppDataContainer? Container(AppDataContainer? set) =>
        set ?? (AppManager.IsInitialize ? AppManager.Instance.DataContainer : null);

    public static bool Shown(AppDataContainer? c) =>
        c is not null && !string.IsNullOrEmpty(c.LastInterestName) && ScenesHandler.getCurrentSceneName() != Constants.SCENE_INTERESTS;

    /// <summary>In a world entered with no interest the label is read again once the stand-in interest is known.</summary>
    public static void ReadAgainWhenSettled(Component label, Action read)
    {
        if (label.Engine.FindObjectOfType<SpacesInterestFallback>() is not { Settled: false } fallback) return;
        void Settled()
        {
            fallback.OnSettled -= Settled;
            if (label) read();
        }
        fallback.OnSettled += Settled;
    }
}

/// <summary>The entered interest's icon, read once when created.</summary>
public sealed class CurrentInterestIconRenderer : Component
{
    [SetInScene] public AppDataContainer? container;

    protected override void Awake()
    {
        Read();
        CurrentInterest.ReadAgainWhenSettled(this, Read);
    }

    private void Read()
    {
        if (GetComponent<Image>() is not { } image) return;
        image.Enabled = false;
        var c = CurrentInterest.Container(container);
        // An interest that stands in for one never entered comes without an icon: no white square in its place.
        if (!CurrentInterest.Shown(c) || c!.LastInterestIcon is not { } icon) return;
        image.Enabled = true;
        image.Sprite = icon;
    }
}

/// <summary>The entered interest's name in its colour, read once when created.</summary>
public sealed class CurrentInterestTextRenderer : Component
{
    [SetInScene] public AppDataContainer? container;

    protected override void Awake()
    {
        Read();
        CurrentInterest.ReadAgainWhenSettled(this, Read);
    }

    private void Read()
    {
        if (GetComponent<Text>() is not { } text) return;
        text.text = "";
        var c = CurrentInterest.Container(container);
        if (!CurrentInterest.Shown(c)) return;
        text.text = c!.LastInterestName!;
        text.Color = c.LastInterestColor;
    }
}
