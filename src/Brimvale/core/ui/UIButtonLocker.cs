/*
 * Switches a group of buttons off together for a short pause after a click. The click runs
 * StopResponding, which raises the static onLockerChange with false; each enabled locker hears it
 * through Lock and disables its own button. The clicked locker then times the pause in Update and
 * raises true to switch them back on.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A click on any locked button makes every locked button non-interactable for a little over 0.5 s.</summary>
public sealed class UIButtonLocker : Component
{
    private const float LockSeconds = 0.5f;

    public static event Action<bool>? onLockerChange;
    public static bool IsUILocked { get; private set; }

    private Button? myButton;
    private float lockStart;
    private bool invoke;

    internal static void ResetStatics()
    {
        onLockerChange = null;
        IsUILocked = false;
    }

    protected override void Awake() => myButton = GetComponent<Button>();

    protected override void OnEnable()
    {
        if (myButton is not null && myButton) myButton.OnClick += StopResponding;
        onLockerChange += Lock;
    }

    protected override void OnDisable()
    {
        // A locker switched off before its unlock unlocks now, or the interface would stay locked.
        if (invoke)
        {
            invoke = false;
            // Raised while this locker is still subscribed, so its own button is switched back on
            // too.
            Raise(true);
        }
        if (myButton is not null && myButton) myButton.OnClick -= StopResponding;
        onLockerChange -= Lock;
    }

    /// <summary>
    /// The value is the new interactable state, not the locked state: false disables the button and
    /// sets IsUILocked to true.
    /// </summary>
    public void Lock(bool val)
    {
        if (myButton is not null && myButton) myButton.Interactable = val;
        IsUILocked = !val;
    }

    public void StopResponding()
    {
        Raise(false);
        lockStart = Time.TimeSinceStart;
        invoke = true;
    }

    protected override void Update()
    {
        if (!invoke || Time.TimeSinceStart - lockStart <= LockSeconds) return;
        Raise(true);
        invoke = false;
    }

    private static void Raise(bool value) => SafeRaise.Each(onLockerChange, value, "UIButtonLocker onLockerChange");
}
