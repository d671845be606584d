using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Names the scene in its top-left corner, so a world whose content is still thin is recognisable.</summary>
public static class ScenePlaceholderLabel
{
    public static Text Build(Engine engine, string sceneName)
    {
        var canvas = new SceneObject(engine, "PlaceholderCanvas").AddComponent<Canvas>();
        var rect = WorldInterface.Rect(engine, "SceneName", canvas.Transform, new(0f, 1f), new(0f, 1f), new(16, -12), new(600, 36));
        var label = rect.SceneObject.AddComponent<Text>();
        label.text = $"<b>{sceneName}</b>";
        label.FontSize = 22;
        label.Color = new Color(1f, 1f, 1f, 0.85f);
        label.RaycastTarget = false;
        return label;
    }
}
