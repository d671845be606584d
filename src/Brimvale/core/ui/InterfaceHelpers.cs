using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Switches its buttons off while a tutorial is shown.</summary>
public sealed class TutorialButtons : Component
{
    public Button[] buttons = Array.Empty<Button>();

    protected override void OnEnable() => Set(false);
    protected override void OnDisable() => Set(true);

    private void Set(bool on)
    {
        foreach (var b in buttons)
            if (b) b.Enabled = on;
    }
}

/// <summary>Hides the toggle's own background while it is on.</summary>
public sealed class ToggleBackgroundInverse : Component
{
    private Platform.Toggle? toggle;
    private Graphic? target;

    protected override void Awake()
    {
        toggle = GetComponent<Platform.Toggle>();
        target = toggle?.TargetGraphic;
        if (toggle is not null) Toggle(toggle.IsOn);
    }

    public void Toggle(bool on)
    {
        if (target is null || !target) return;
        target.Enabled = !on;
    }
}

/// <summary>Keeps its text shown exactly while the target object is itself active.</summary>
public sealed class TextVisibiltyConstraint : Component
{
    public SceneObject? Target;
    private Text? text;

    protected override void Awake() => text = GetComponent<Text>();

    protected override void Update()
    {
        if (text is null || Target is null || !Target) return;
        if (text.Enabled != Target.ActiveSelf) text.Enabled = Target.ActiveSelf;
    }
}

/// <summary>Keeps the target active exactly while the parent image is enabled.</summary>
public sealed class VisibilityConstraint : Component
{
    public Image? Parent;
    public SceneObject? Target;

    protected override void Update()
    {
        if (Parent is null || Target is null || !Target) return;
        Target.SetActive(Parent.Enabled);
    }
}

/// <summary>Buttons that ask the host to open its intros.</summary>
public sealed class GoTo : Component
{
    private BridgesHandler? bridgesHandler;

    protected override void Start() => bridgesHandler = BridgesHandler.Instance;

    public void goToVR() => (bridgesHandler ?? BridgesHandler.Instance).OpenVrIntro();
    public void goToGrey() => (bridgesHandler ?? BridgesHandler.Instance).OpenGreyWorldIntro();
}

/// <summary>Follows its target in x and y, keeping its own depth.</summary>
public sealed class PlannerFollow : Component
{
    public Transform? target;

    protected override void Update()
    {
        if (target is null) return;
        var p = target.Position;
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
    }
}

/// <summary>Relays its object's lifecycle to actions wired by a scene.</summary>
public sealed class ObjectEventsAndActions : Component
{
    public Action? onEnable;
    public Action? onDisable;
    public Action? onDestroy;

    protected override void OnEnable() => Run(onEnable, nameof(onEnable));
    protected override void OnDisable() => Run(onDisable, nameof(onDisable));
    protected override void OnDestroy() => Run(onDestroy, nameof(onDestroy));

    public void SetEnable() => SceneObject.SetActive(true);
    public void SetDisable() => SceneObject.SetActive(false);
    public void Destroy() => Engine.Destroy(SceneObject);

    private void Run(Action? action, string what)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Error($"ObjectEventsAndActions {what} event : {e.Message}"); }
    }
}
