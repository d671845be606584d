using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Each frame highlights the one icon that faces the camera most; with none facing, the last one stays.</summary>
public sealed class HexInterestSelector : Component
{
    private readonly List<HexInteresetIcon> icons = new();
    private HexInteresetIcon? selectedIcon;
    private HexInteresetIcon? lastSelectedIcon;
    private float minVal;

    public HexInteresetIcon? SelectedIcon => selectedIcon;

    // Gathered once: the icons are placed before the selector is made.
    protected override void Awake()
    {
        foreach (var icon in SceneObject.GetComponentsInChildren<HexInteresetIcon>())
            if (icon.SceneObject.ActiveInHierarchy) icons.Add(icon);
    }

    public static void SetIconsClickable(bool value) => HexInteresetIcon.SetClickable(value);

    protected override void Update()
    {
        var camera = Camera.main;
        if (camera is null) return;
        var forward = camera.Transform.Forward;
        foreach (var icon in icons)
        {
            if (!icon) continue;
            float dot = Vector3.Dot(icon.Transform.Forward, forward);
            if (dot < minVal)
            {
                minVal = dot;
                selectedIcon = icon;
            }
        }
        if (lastSelectedIcon != selectedIcon)
        {
            if (lastSelectedIcon) lastSelectedIcon!.Dehighlight();
            if (selectedIcon) selectedIcon!.Highlight();
            lastSelectedIcon = selectedIcon;
        }
        minVal = 0f;
    }
}
