/*
 * Answers the first tap on a reward box: OnClick rolls an amount, shows it on the box and in a
 * toast, swaps the halo for the click effect, and starts the coroutine that destroys the box two
 * seconds later. The clicked flag is set before the rest, so further taps during that wait do
 * nothing.
 */
using System.Collections;
using System.Globalization;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A reward box that opens once on a tap with a random amount and then removes itself.</summary>
public sealed class LootboxController : Component
{
    public SceneObject? Halo;
    public SceneObject? OnClickEffect;
    public TextMesh? amountText;
    public bool clicked;

    public void OnClick()
    {
        if (clicked) return;
        clicked = true;
        int amount = SharedRandom.Of(Engine).Range(1, 500);
        // A roll of 250 reads "250K", on the label and in the toast alike.
        string text = string.Format(CultureInfo.InvariantCulture, "{0}K", amount);
        if (amountText)
        {
            amountText!.SceneObject.SetActive(true);
            amountText.text = text;
        }
        OnClickEffect?.SetActive(true);
        Halo?.SetActive(false);
        ToastMessageController.Instance.ShowMessage(text + " added to wallet!", 6f);
        StartCoroutine(RemoveAfter(2f));
    }

    private IEnumerator RemoveAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        RemoveMe();
    }

    public void RemoveMe() => Engine.Destroy(SceneObject);
}
