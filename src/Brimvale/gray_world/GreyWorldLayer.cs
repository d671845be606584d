/*
 * Fades one layer slot in and out as the zoom changes and reports each transition through events.
 * Intialize sets the shared zoom levels and then runs SetLoaderIndex, which derives the slot's
 * ranges from its number and restarts its loader; these ranges must be in place before a state is
 * computed. From then on UpdatelayerState turns a zoom value into a state from 0 to 1 through
 * GetLayerState, raises the events, and hands the state to the material as opacity. The zoom
 * levels are static, so a change to them reaches both slots the next time their ranges are
 * derived.
 */
using Brimvale.Platform;

namespace Brimvale;

public sealed partial class GrayWorldLayersController
{
    /// <summary>One of the two layer slots: its number, its zoom ranges, its opacity state and its events.</summary>
    public sealed class GreyWorldLayer
    {
        /// <summary>
        /// The opaque range before the layer multiplier is applied, 5 to 35 by default. The Min
        /// names hold the larger zoom values and the Max names the smaller ones, here and in the
        /// ranges below.
        /// </summary>
        public static float MinZoomLevel = 35f;
        public static float MaxZoomLevel = 5f;

        public GrayWorldLayerLoader? loader;
        public CameraLayer? cameraLayer;
        public BlurEffect? blur;
        private float layerState;
        /// <summary>
        /// The half of the range in which the zoom was last seen. It changes only inside the opaque
        /// range or on renumbering, so it keeps its value while the layer fades or is out of view.
        /// </summary>
        private bool _upMidZoom;

        public event Action? OnLayerReInitialize;
        public event Action? OnLayerEnterView;
        public event Action? OnLayerExitView;
        public event Action? OnPassLayerMid;
        public event Action<float>? OnLayerStateChange;

        public float LayerState { get => layerState; private set => layerState = value; }
        public int Index { get; private set; }
        public bool UpMidZoom => _upMidZoom;
        public float MinZoom { get; private set; }
        public float MaxZoom { get; private set; }
        public float MinZoomFade { get; private set; }
        public float MaxZoomFade { get; private set; }
        public float MidZoom { get; private set; }
        /// <summary>The opacity last handed to the layer's picture.</summary>
        public float Opacity { get; private set; }

        /// <summary>
        /// Neighbours share their fade bands: layer k fades out from GetLayerMinFadeZoom(k) to
        /// GetLayerMinZoom(k), which are exactly GetLayerMaxZoom(k + 1) and GetLayerMaxFadeZoom(k +
        /// 1), where the next layer fades in. Changing one formula alone would break the
        /// cross-fade.
        /// </summary>
        public static float GetLayerMaxZoom(int k) => MinZoomLevel * GetLayerMultiplayer(k - 1);
        public static float GetLayerMaxFadeZoom(int k) => MaxZoomLevel * GetLayerMultiplayer(k);
        public static float GetLayerMinFadeZoom(int k) => MinZoomLevel * GetLayerMultiplayer(k);
        public static float GetLayerMinZoom(int k) => MaxZoomLevel * GetLayerMultiplayer(k + 1);

        internal static void ResetStatics()
        {
            MinZoomLevel = 35f;
            MaxZoomLevel = 5f;
        }

        public void Intialize(float minZoomLevel, float maxZoomLevel)
        {
            // The levels come first because SetLoaderIndex computes the ranges from them.
            MinZoomLevel = minZoomLevel;
            MaxZoomLevel = maxZoomLevel;
            int start = loader?.layerIndex ?? Math.Max(Index, 1);
            cameraLayer = loader?.layerRenderer?.SceneObject.GetComponent<CameraLayer>();
            LayerState = start == 1 ? 1f : 0f;
            // Forced, because the ranges must be computed even when the number equals the current
            // one. It leaves the opacity at 0, so layer 1 has to be made opaque again afterwards.
            SetLoaderIndex(start, true);
            if (start == 1) SetLayerOpacity(1f);
        }

        /// <summary>A 0 keeps the current number; a new number starts the layer's loader over.</summary>
        public void SetLoaderIndex(int value, bool forceToChange)
        {
            // Forcing overrides both checks, so a forced 0 is applied as a number.
            if ((value == Index || value == 0) && !forceToChange) return;
            if (loader is not null)
            {
                // The number and the limit are set before the reload, so that it starts with the
                // new values.
                loader.layerIndex = value;
                loader.MinZoomLimit = GetLayerMinFadeZoom(value);
                loader.ReInitialize();
            }
            MinZoom = GetLayerMinZoom(value);
            MaxZoom = GetLayerMaxZoom(value);
            MinZoomFade = GetLayerMinFadeZoom(value);
            MaxZoomFade = GetLayerMaxFadeZoom(value);
            // The middle of the whole range, fades included. With multipliers 0.1, 1 and 10 for k
            // - 1, k and k + 1, the range runs from 3.5 to 50 and the middle is 26.75, not the 20
            // of the opaque part.
            MidZoom = (MinZoom + MaxZoom) / 2f;
            // Moving to a lower number, as from 3 to 1, means arriving from the high zoom values,
            // so the slot starts in its upper half. Index must still hold the old number here.
            bool up = Index >= value;
            if (up != _upMidZoom)
            {
                _upMidZoom = up;
                OnPassLayerMid?.Invoke();
            }
            Index = value;
            // LayerState is not touched, so a later UpdatelayerState that finds the same state
            // restores the opacity only when forced.
            SetLayerOpacity(0f);
            RiseOnLayerReInitialize();
        }

        /// <summary>
        /// Not a pure query: inside the opaque range it also records the half of the zoom and
        /// raises OnPassLayerMid when that changes. Outside the whole range the state is 0.
        /// </summary>
        public float GetLayerState(float z)
        {
            float result = 0f;
            if (MaxZoomFade <= z && z <= MinZoomFade)
            {
                result = 1f;
                if (z > MidZoom)
                {
                    if (!_upMidZoom) OnPassLayerMid?.Invoke();
                    _upMidZoom = true;
                }
                else
                {
                    if (_upMidZoom) OnPassLayerMid?.Invoke();
                    _upMidZoom = false;
                }
            }
            // Rises from 0 to 1 across the near fade: with a band from 3.5 to 5, a zoom of 4.25
            // gives 0.5.
            if (MaxZoom <= z && z < MaxZoomFade) result = (z - MaxZoom) / (MaxZoomFade - MaxZoom);
            // Both differences are negative, so the result falls from 1 to 0: with a band from 35
            // to 50, a zoom of 42.5 gives -7.5 / -15 = 0.5.
            if (MinZoomFade <= z && z < MinZoom) return (z - MinZoom) / (MinZoomFade - MinZoom);
            return result;
        }

        public void UpdatelayerState(float zoomLevel, bool ForceToChange)
        {
            float s = GetLayerState(zoomLevel);
            // The exact comparison holds because the state is precisely 1 when opaque and
            // precisely 0 out of view, so no events repeat there.
            if (s != LayerState || ForceToChange)
            {
                if (s == 0f && LayerState != 0f) RiseOnLayerExitView();
                if (s != 0f && LayerState == 0f) RiseOnLayerEnterView();
                RiseOnLayerStateChange(s);
                SetLayerOpacity(s);
            }
            // Written last: the enter and exit checks need the previous state, and handlers that
            // read LayerState still see it.
            LayerState = s;
        }

        public void SetLayerOpacity(float value)
        {
            // Recorded even when there is no material to receive it.
            Opacity = value;
            if (loader?.layerRenderer?.Material is { } material) material.SetFloat("_Alpha", value);
        }

        public void SetLayerOffset(float value)
        {
            if (cameraLayer is not null) cameraLayer.Offset = value;
        }

        /// <summary>Blur spread from 3 at the near end of the layer's opaque range to 0.6 at its far end.</summary>
        public void UpdateBlur()
        {
            if (blur is null) return;
            // Here zoomLevel is the enclosing controller's static value. With a range from 5 to
            // 35, a zoom of 20 gives t = 0.5 and a spread of 1.8.
            float t = Mathf.InverseLerp(GetLayerMaxFadeZoom(Index), GetLayerMinFadeZoom(Index), zoomLevel);
            blur.spread = Mathf.Lerp(3f, 0.6f, t);
        }

        /// <summary>1 switches the blur off; any other value on.</summary>
        public void SetMetaBallState(int value)
        {
            if (blur is not null) blur.Enabled = value != 1;
        }

        public void RiseOnLayerReInitialize() => SafeRaise.Each(OnLayerReInitialize, "GreyWorldLayer OnLayerReInitialize");
        public void RiseOnLayerEnterView() => SafeRaise.Each(OnLayerEnterView, "GreyWorldLayer OnLayerEnterView");
        public void RiseOnLayerExitView() => SafeRaise.Each(OnLayerExitView, "GreyWorldLayer OnLayerExitView");
        public void RiseOnLayerStateChange(float value) => SafeRaise.Each(OnLayerStateChange, value, "GreyWorldLayer OnLayerStateChange");
    }
}
