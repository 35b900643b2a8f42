using System.Drawing;
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Logging;
using Stuntline.Engine.UI;

namespace Stuntline.Game.Services;

/// <summary>The simulated ad space the panels leave free.</summary>
public enum SimDevice
{
    /// <summary>The platform's safe area.</summary>
    None = 0,

    /// <summary>A strip at the bottom stays free.</summary>
    AdSpace_Bottom = 1,

    /// <summary>A strip at the top stays free.</summary>
    AdSpace_Top = 2,
}

/// <summary>
/// Fits its panel's anchors into the screen's safe area, or, while an ad strip is reserved
/// (<see cref="Sim"/>), into the screen less a strip of 5/36 of its height. It checks each frame and
/// applies only when the area or the screen size changed, so a resize, a fullscreen toggle or the
/// banner coming and going moves the panel at once. Main thread only.
/// </summary>
public sealed class AdSafeArea : Component
{
    /// <summary>The simulated ad space, shared by all panels.</summary>
    public static SimDevice Sim = SimDevice.None;

    // Full width: a reserved strip takes height only.
    public RectangleF[] NSA_AdSpace_Bottom = [new RectangleF(0f, 0.1388889f, 1f, 0.8611111f)];
    public RectangleF[] NSA_AdSpace_Top = [new RectangleF(0f, 0f, 1f, 0.8611111f)];

    public UiRect? Panel;
    public RectangleF LastSafeArea = RectangleF.Empty;
    public (int Width, int Height) LastScreenSize;
    public bool ConformX = true;
    public bool ConformY = true;
    public bool Logging;

    protected override void OnCreate() => Panel = GameObject.Ui();

    protected override void OnEnable() => Refresh();

    protected override void OnStart() => Refresh();

    protected override void OnLateUpdate() => Refresh();

    /// <summary>Fits the panel again when the area or the screen size changed since the last time.</summary>
    public void Refresh()
    {
        var area = GetSafeArea();
        var size = (Host.Screen.Width, Host.Screen.Height);
        if (area == LastSafeArea && size == LastScreenSize) return;
        LastScreenSize = size;
        ApplySafeArea(area);
    }

    public RectangleF GetSafeArea()
    {
        var safe = Host.Screen.SafeArea;
        if (Sim == SimDevice.None) return safe;
        float w = Host.Screen.Width, h = Host.Screen.Height;
        var n = w >= h
            ? (Sim == SimDevice.AdSpace_Top ? First(NSA_AdSpace_Top) : First(NSA_AdSpace_Bottom))
            : new RectangleF(0f, 0f, 1f, 1f);
        return new RectangleF(n.X * w, n.Y * h, n.Width * w, n.Height * h);
    }

    public void ApplySafeArea(RectangleF r)
    {
        LastSafeArea = r;
        float w = Host.Screen.Width, h = Host.Screen.Height;
        if (!ConformX) r = new RectangleF(0f, r.Y, w, r.Height);
        if (!ConformY) r = new RectangleF(r.X, 0f, r.Width, h);
        if (w > 0 && h > 0 && Panel != null)
        {
            var min = new Vector2(r.X / w, r.Y / h);
            var max = new Vector2((r.X + r.Width) / w, (r.Y + r.Height) / h);
            // NaN fails every comparison, so a broken area sets nothing.
            if (min.X >= 0 && min.Y >= 0 && max.X >= 0 && max.Y >= 0)
            {
                Panel.AnchorMin = min;
                Panel.AnchorMax = max;
            }
        }
        if (Logging)
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}", Name, r.X, r.Y, r.Width, r.Height, w, h));
    }

    private static RectangleF First(RectangleF[] rects) => rects is { Length: > 0 } ? rects[0] : new RectangleF(0f, 0f, 1f, 1f);
}

/// <summary>
/// Chooses the simulated ad space: the top strip while the network is reachable and the banner is
/// on screen, none otherwise; shows its bar in the strip while one is reserved. Lives on a kept
/// object; main thread only.
/// </summary>
public sealed class AdSafeAreaManager : Component
{
    public static AdSafeAreaManager? Instance;

    /// <summary>The bar shown in the reserved strip (editor-set).</summary>
    public GameObject? adSpaceUI;
    public SimDevice[] Sims = [];
    public int SimIdx;

    /// <summary>Cleared by <see cref="ShowBar"/>(false): no strip is reserved even under a banner.</summary>
    private bool barAllowed = true;

    protected override void OnCreate()
    {
        if (Instance == null || !Exists(Instance))
        {
            Instance = this;
            Scenes.KeepAcrossLoads(GameObject);
        }
        else
        {
            GameObject.Destroy();
        }
        Sims = Enum.GetValues<SimDevice>();
        Select(WantsStrip());
    }

    protected override void OnUpdate()
    {
        bool want = WantsStrip();
        if (want != (Sim() == SimDevice.AdSpace_Top)) Select(want);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowBar(bool value)
    {
        barAllowed = value;
        Select(WantsStrip());
    }

    public void ToggleSafeArea() => AdSafeArea.Sim = Sims.Length > SimIdx && SimIdx >= 0 ? Sims[SimIdx] : SimDevice.None;

    // The banner first: reachability is only asked while one is on screen.
    private bool WantsStrip() =>
        barAllowed && MyAdsManager.instance is { IsBannerOnScreen: true } ads && Exists(ads) && ads.IsInternetAvailable();

    private static SimDevice Sim() => AdSafeArea.Sim;

    private void Select(bool strip)
    {
        SimIdx = strip ? 2 : 0;
        ToggleSafeArea();
        if (GameObject.Exists(adSpaceUI) && adSpaceUI!.ActiveSelf != strip) adSpaceUI.SetActive(strip);
    }

    internal static void ResetStatics()
    {
        Instance = null;
        AdSafeArea.Sim = SimDevice.None;
    }
}
