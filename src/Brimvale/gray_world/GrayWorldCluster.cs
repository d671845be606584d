/*
 * Draws one record as a coloured quad. UpdateData needs the record and the renderer set first, and
 * gives the quad its material and place; the visibility callbacks then keep the shared count and
 * start or stop the coroutine that grows it.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A tinted quad for one cluster or space record that grows in when a camera starts seeing it.</summary>
public sealed class GrayWorldCluster : Component, ISpaceObject, IVisibilityListener
{
    public static int VisableClusterCount;

    public MeshRenderer? meshRendrer;
    public Material? material;
    public bool isVisible;
    public float sizeFactor = 0.4f;
    private SpaceEntity? _spaceEntity;

    public SpaceEntity? spaceEntity { get => _spaceEntity; set => _spaceEntity = value; }

    public Bounds SpaceBounds => meshRendrer?.WorldBounds ?? default;

    internal static void ResetStatics() => VisableClusterCount = 0;

    public void UpdateData()
    {
        if (_spaceEntity is not { } s || meshRendrer is null) return;
        // A fresh material per call, so tinting this quad leaves the shared one untouched.
        var m = material is null ? new Material() : new Material(material);
        m.Color = s.dominantColor;
        // A spaceCount of 0.25 gives -0.15; 1 and above give 0.3.
        m.SetFloat("_Offset", s.isCluster ? Mathf.Lerp(-0.3f, 0.3f, Mathf.Clamp01(s.spaceCount)) : 1f);
        meshRendrer.Material = m;
        Transform.LocalScale = Vector3.One;
        if (s.isCluster)
            Transform.LocalPosition = new Vector3(s.x + s.displacementX, s.y + s.displacementY, s.spaceCount);
        else
        {
            // Half the room a quad of sizeFactor leaves in a unit cell, less one percent: 0.4
            // gives 0.297.
            float d = (1f - sizeFactor) * 0.5f * 0.99f;
            Transform.LocalPosition = new Vector3(s.x + d * s.displacementX, s.y + d * s.displacementY, s.z);
        }
    }

    public Vector3 GetSizeFactor()
    {
        float f = Preferences.getSpacesSizeFactor();
        // A positive preference overrides the record's own size.
        if (f > 0) return Vector3.One * (f * sizeFactor);
        float s = _spaceEntity?.sizeFactor ?? 0f;
        // Enlarges small sizes in steps: 0.25 becomes 0.45 and 0.35 becomes 0.75. Below 0.1 and
        // above 0.4 the size is unchanged.
        s = s switch
        {
            >= 0.1f and < 0.2f => s + 0.05f,
            >= 0.2f and < 0.3f => s + 0.2f,
            >= 0.3f and < 0.4f => s + 0.4f,
            0.4f => 0.95000005f,
            _ => s,
        };
        return new Vector3(s, s, s);
    }

    public void ScaleAndLoadImage()
    {
        if (_spaceEntity is null) return;
        var size = GetSizeFactor();
        Transform.LocalScale = Vector3.Zero;
        StartCoroutine(ScaleSpaceUp(size, null));
    }

    public IEnumerator ScaleSpaceUp(Vector3 size, Action? callback)
    {
        for (float t = 0; t < 1f;)
        {
            // Steps per frame, not by time: the seventh step reaches about 1.05, so the exact size
            // is set after the loop.
            t += 0.15f;
            Transform.LocalScale = size * t;
            yield return null;
        }
        Transform.LocalScale = size;
        yield return new WaitForSeconds(0.1f);
        // The quad may have left view during the wait.
        if (!isVisible || callback is null) yield break;
        try { callback(); }
        catch (Exception) { Log.Error("ScaleSpaceUp : { Something went wrong when calling the provided callback method! }"); }
    }

    public void OnBecameVisible()
    {
        VisableClusterCount++;
        isVisible = true;
        ScaleAndLoadImage();
    }

    public void OnBecameInvisible()
    {
        VisableClusterCount--;
        isVisible = false;
        // Stops growth midway; the next appearance starts again from zero.
        StopAllCoroutines();
    }

    protected override void OnDisable() => StopAllCoroutines();
}
