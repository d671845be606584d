using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A persistent on-screen label for development messages.</summary>
public class DebugMessages : Component
{
    public static DebugMessages? instance;

    private Text? label;
    private string message = "";

    public static DebugMessages Instance
    {
        get
        {
            if (IsLive(instance)) return instance!;
            var o = new SceneObject(Engine.Current, "DebugMessages");
            Engine.Current.Scenes.KeepAcrossLoads(o);
            return o.AddComponent<DebugMessages>();
        }
    }

    public static void SubmitMessage(string message) => Instance.submitMessage(message);

    public void submitMessage(string message)
    {
        this.message = message ?? "";
        if (label is not null) label.text = Format(this.message);
    }

    public string Message => message;

    public static string Format(string message) => "<size=30><color=white>" + message + "</color></size>";

    // One left over from another engine (a finished test) does not count.
    private static bool IsLive(DebugMessages? d) => d is not null && d && Engine.HasCurrent && d.Engine == Engine.Current;

    protected override void Awake()
    {
        if (IsLive(instance) && instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
        BuildLabel();
    }

    /// <summary>
    /// x 10, 200 wide and 100 high, its top 300 pixels above the bottom edge: with the bottom-left origin that is a
    /// rect from (10, 200) whatever the screen height.
    /// </summary>
    private void BuildLabel()
    {
        var canvas = SceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = short.MaxValue;
        var o = new SceneObject(Engine, "DebugMessagesLabel", Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.Anchor = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(10, 200);
        rect.SizeDelta = new Vector2(200, 100);
        label = o.AddComponent<Text>();
        label.Alignment = TextAnchor.UpperLeft;
        label.text = Format(message);
    }
}
