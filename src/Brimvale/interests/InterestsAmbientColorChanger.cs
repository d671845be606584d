/*
 * Fades the globe's emission and the listed sprites to a given colour. SetAmbientColor restarts a
 * coroutine that first waits transitionTime, then starts one tween per target lasting as long
 * again.
 */
using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Tints the globe and some decoration in the highlighted interest's colour.</summary>
public sealed class InterestsAmbientColorChanger : Singleton<InterestsAmbientColorChanger>
{
    public float transitionTime = 0.3f;
    public List<SpriteRenderer> affectedSprites = new();
    public MeshRenderer? globe;
    private Material? globeMat;

    protected override void Start() => globeMat = globe ? globe!.Material : null;

    // A newer colour replaces one whose tweens have not started; started tweens run on.
    public void SetAmbientColor(Color color)
    {
        StopAllCoroutines();
        StartCoroutine(Change(color));
    }

    private IEnumerator Change(Color color)
    {
        // Colours that follow each other within this wait are dropped except the last, so passing
        // quickly over icons doesn't start a tween for each.
        yield return new WaitForSeconds(transitionTime);
        // Covers a call that comes before Start has stored the material, or a globe assigned
        // later.
        var material = globeMat ?? (globe ? globe!.Material : null);
        if (material is not null)
            Tweens.To(() => material.GetColor(Material.EmissionProperty), c => material.SetColor(Material.EmissionProperty, c), color, transitionTime)
                .SetTarget(material);
        foreach (var sprite in affectedSprites)
        {
            if (!sprite) continue;
            var s = sprite;
            // Takes the sprite's own alpha into the target, so only its hue changes and a
            // translucent sprite stays so.
            Tweens.To(() => s.Color, c => s.Color = c, new Color(color.r, color.g, color.b, s.Color.a), transitionTime).SetTarget(s);
        }
    }
}
