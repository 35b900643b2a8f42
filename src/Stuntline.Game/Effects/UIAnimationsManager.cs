using System.Collections;
using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Timing;
using Stuntline.Engine.Tweening;
using Stuntline.Engine.UI;

namespace Stuntline.Game.Effects;

/// <summary>
/// Brings a panel's elements in one after another each time the panel is enabled: each grows from
/// nothing (or from <see cref="scaleFrom"/> to <see cref="scaleTo"/>), may turn about one axis and
/// fade in, with <see cref="animSFX"/> for the first seven. Set <see cref="reFresh"/> to replay it.
/// </summary>
/// <remarks>
/// A fade changes the element's alpha only and runs from 0 to 1 over <see cref="appearTime"/>
/// seconds. A replay stops the running entrance before it starts again. With
/// <see cref="ReduceMotion"/> on, the elements are shown at once, at full size.
/// </remarks>
public sealed class UIAnimationsManager : Component
{
    public enum ScaleType
    {
        linear,
        easeOutBack,
        easeInBack,
        easeInBounce,
        easeOutBounce,
        easeOutElastic,
        easeInElastic,
    }

    public enum AnimationType
    {
        firstAnimType,
        secondAnimType,
        thirdAnimType,
        forthAnimType,
    }

    /// <summary>The player's reduce-motion choice: entrances are instant while it is on.</summary>
    public static bool ReduceMotion { get; set; }

    public List<GameObject> scaleAbleItems = new();
    public List<GameObject> nonScaleAbleItems = new();
    public bool isInitialDelay;
    public float initialDelay;
    public AudioSource? animSFX;
    public float scaleTime = 1f;
    public float nextScaleDelay = 0.3f;
    public float appearTime = 1f;
    public float noOfRotations = 2f;
    public bool alphaChange;
    public bool fromTo;
    public Vector3 scaleFrom;
    public Vector3 scaleTo;
    public bool ignoreTime;
    public bool inLoop;
    public ScaleType scaleType = ScaleType.linear;
    public AnimationType animationType = AnimationType.firstAnimType;
    public bool reFresh;

    private readonly string xAxis = "x", yAxis = "y", zAxis = "z", timeHash = "time", easeType = "easeType", ignoreTimeScale = "ignoretimescale";
    private float loopDelay;
    private float resetTime;

    // The element's own colour, so a fade restores its alpha without recolouring it.
    private readonly Dictionary<UiGraphic, Color> ownColors = new();
    private readonly List<Sequence> running = new();

    /// <summary>Seconds of one loop period.</summary>
    public float LoopDelay => loopDelay;

    protected override void OnEnable()
    {
        loopDelay = scaleTime * scaleAbleItems.Count + nextScaleDelay + initialDelay + 1f;
        AnimEffect();
    }

    protected override void OnDisable() => running.Clear();

    protected override void OnUpdate()
    {
        if (reFresh)
        {
            reFresh = false;
            AnimEffect();
        }
        if (inLoop)
        {
            if (resetTime >= loopDelay)
            {
                resetTime = 0f;
                reFresh = true;
            }
            resetTime += Time.DeltaTime;
        }
    }

    private void AnimEffect()
    {
        foreach (var sequence in running) StopSequence(sequence);
        running.Clear();

        if (scaleAbleItems.Count > 0)
        {
            foreach (var item in scaleAbleItems)
            {
                if (!GameObject.Exists(item)) continue;
                item.GetComponent<Tween>()?.Destroy();
                item.Transform.LocalScale = fromTo ? scaleFrom : Vector3.Zero;
                if (Graphic(item) is { } g && (fromTo || alphaChange)) g.Color = OwnColor(g) with { A = 0f };
                item.SetActive(false);
            }
            if (ReduceMotion) ShowAtOnce();
            else running.Add(StartSequence(AnimEffectAction()));
        }
        foreach (var item in nonScaleAbleItems)
        {
            if (GameObject.Exists(item)) item.SetActive(false);
        }
        if (ReduceMotion && scaleAbleItems.Count > 0) ShowHidden();
    }

    private IEnumerator AnimEffectAction()
    {
        if (isInitialDelay) yield return Pause(initialDelay);
        for (int i = 0; i < scaleAbleItems.Count; i++)
        {
            var item = scaleAbleItems[i];
            if (GameObject.Exists(item))
            {
                item.SetActive(true);
                var target = fromTo ? scaleTo : Vector3.One;
                if (fromTo && Graphic(item) is { } g) g.Color = OwnColor(g) with { A = 1f };
                Tween.ScaleTo(item, TweenArgs.Of(xAxis, target.X, yAxis, target.Y, zAxis, target.Z, timeHash, scaleTime,
                    ignoreTimeScale, ignoreTime, easeType, scaleType.ToString()));
                string? axis = animationType switch
                {
                    AnimationType.secondAnimType => xAxis,
                    AnimationType.thirdAnimType => yAxis,
                    AnimationType.forthAnimType => zAxis,
                    _ => null,
                };
                if (axis != null) Tween.RotateTo(item, TweenArgs.Of(axis, noOfRotations, timeHash, scaleTime, easeType, Ease.Linear));
                if (alphaChange) running.Add(StartSequence(TransparencyManager(item)));
                if (i <= 6 && animSFX != null && Exists(animSFX)) animSFX.Play();
            }
            yield return Pause(nextScaleDelay);
        }
        ShowHidden();
    }

    /// <summary>Fades one element from transparent to its own alpha over <see cref="appearTime"/>.</summary>
    private IEnumerator TransparencyManager(GameObject item)
    {
        if (Graphic(item) is not { } g) yield break;
        var own = OwnColor(g);
        float elapsed = 0f;
        while (elapsed < appearTime)
        {
            yield return null;
            elapsed += ignoreTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            if (!Exists(g)) yield break;
            g.Color = own with { A = own.A * Math.Clamp(elapsed / appearTime, 0f, 1f) };
        }
        g.Color = own;
    }

    private void ShowAtOnce()
    {
        foreach (var item in scaleAbleItems)
        {
            if (!GameObject.Exists(item)) continue;
            item.SetActive(true);
            item.Transform.LocalScale = fromTo ? scaleTo : Vector3.One;
            if (Graphic(item) is { } g) g.Color = OwnColor(g);
        }
    }

    private void ShowHidden()
    {
        foreach (var item in nonScaleAbleItems)
        {
            if (GameObject.Exists(item)) item.SetActive(true);
        }
    }

    private object Pause(float seconds) => ignoreTime ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);

    private static UiGraphic? Graphic(GameObject item) => item.GetComponent<UiGraphic>();

    private Color OwnColor(UiGraphic g)
    {
        if (!ownColors.TryGetValue(g, out var c))
        {
            c = g.Color;
            // An element first seen mid-fade would otherwise keep its partial alpha for good.
            if (c.A <= 0f) c = c with { A = 1f };
            ownColors[g] = c;
        }
        return c;
    }
}
