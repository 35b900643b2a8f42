using System.Numerics;
using Stuntline.Content.Audio;
using Stuntline.Content.Effects;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.UI;
using Stuntline.Game.Effects;
using Stuntline.Game.Services;

namespace Stuntline.Content.Menus;

/// <summary>
/// The look the menu scenes share, on a 1920×1080 canvas: colours, the title, the top bar with back
/// button and coin balance, buttons, popups and the loading panel. Every button gets a click sound.
/// </summary>
internal static class MenuUi
{
    public static readonly Color Backdrop = new(0.05f, 0.065f, 0.11f);
    public static readonly Color Band = new(0.09f, 0.12f, 0.2f);
    public static readonly Color Card = new(0.1f, 0.13f, 0.21f, 0.96f);
    public static readonly Color CardLight = new(0.15f, 0.19f, 0.3f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    public static readonly Color Accent = new(1f, 0.55f, 0.1f);
    public static readonly Color Go = new(0.16f, 0.66f, 0.3f);
    public static readonly Color Calm = new(0.17f, 0.42f, 0.82f);
    public static readonly Color Muted = new(0.3f, 0.33f, 0.4f);
    public static readonly Color Danger = new(0.78f, 0.2f, 0.18f);
    public static readonly Color Gold = new(1f, 0.83f, 0.25f);
    public static readonly Color Soft = new(0.78f, 0.82f, 0.9f);

    public static Vector2 Anchor(float x, float y) => new(x, y);

    public static Canvas Canvas(Scene scene, string name) => scene.CreateCanvas(name, new Vector2(1920, 1080));

    /// <summary>A click sound source for the scene's buttons.</summary>
    public static AudioSource Click(Scene scene, string name = "Button Sound") => Source(scene, name, GameSounds.ButtonClick);

    /// <summary>
    /// The menu theme, carried on from the menu before when there was one, so it plays on without a
    /// restart from one menu to the next.
    /// </summary>
    public static AudioSource Music(Scene scene)
    {
        if (BgSoundController.Instance?.GetComponent<AudioSource>() is { } playing) return playing;
        var source = scene.CreateObject("Background Music").AddComponent<AudioSource>();
        source.Clip = GameSounds.MenuTheme;
        source.Loop = true;
        source.Volume = 0.3f;
        source.Channel = AudioChannel.Music;
        source.GameObject.AddComponent<BgSoundController>();
        return source;
    }

    public static AudioSource Source(Scene scene, string name, AudioClip clip)
    {
        var source = scene.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.PlayOnEnable = false;
        return source;
    }

    /// <summary>
    /// Moves everything on the canvas but its backdrop and loading panel into one full-screen
    /// container that keeps clear of the banner's strip at the top while the banner shows.
    /// </summary>
    public static void ClearOfBanner(GameObject canvas)
    {
        var area = canvas.CreateUiChild("Ad Safe Area").Stretch().GameObject;
        var content = new List<Transform>();
        Transform? loading = null;
        for (int i = 0; i < canvas.Transform.ChildCount; i++)
        {
            var child = canvas.Transform.GetChild(i);
            if (child.GameObject == area || child.GameObject.Name == "Backdrop") continue;
            if (child.GameObject.Name == "Loading Panel") loading = child;
            else content.Add(child);
        }
        foreach (var child in content) child.SetParent(area.Transform, keepWorldPose: false);
        loading?.SetAsLastSibling();
        area.AddComponent<AdSafeArea>().ConformX = false;
    }

    /// <summary>A full-screen backdrop with a band across its top, under everything else.</summary>
    public static void Background(GameObject canvas, bool opaque = true)
    {
        if (opaque) canvas.CreatePanel("Backdrop", Backdrop).RaycastTarget = false;
        var band = canvas.CreatePanel("Top Band", Band with { A = 0.92f });
        band.RaycastTarget = false;
        band.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(1920, 150), Vector2.Zero, new Vector2(0.5f, 1));
        band.GameObject.Ui().AnchorMin = new Vector2(0, 1);
        band.GameObject.Ui().AnchorMax = new Vector2(1, 1);
        band.GameObject.Ui().SizeDelta = new Vector2(0, 150);
        var stripe = canvas.CreatePanel("Accent Stripe", Accent);
        stripe.RaycastTarget = false;
        var r = stripe.GameObject.Ui();
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
        r.Pivot = new Vector2(0.5f, 1);
        r.SizeDelta = new Vector2(0, 6);
        r.AnchoredPosition = new Vector2(0, -150);
    }

    /// <summary>The screen's heading in the top band.</summary>
    public static UiText Heading(GameObject canvas, string text, float x = 0f)
    {
        var label = canvas.CreateText("Heading", text, 64, Color.White, new Vector2(1100, 100));
        label.Bold = true;
        label.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(1100, 100), new Vector2(x, -75), new Vector2(0.5f, 0.5f));
        return label;
    }

    /// <summary>The coin balance at the top right; returns its number label.</summary>
    public static UiText CoinBox(GameObject canvas)
    {
        var box = canvas.CreatePanel("Coins Box", CardLight, 20);
        box.RaycastTarget = false;
        box.GameObject.Ui().Set(new Vector2(1, 1), new Vector2(330, 96), new Vector2(-40, -27), new Vector2(1, 1));
        var coin = box.CreatePanel("Coin", Gold, 26);
        coin.RaycastTarget = false;
        coin.GameObject.Ui().Set(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(26, 0), new Vector2(0, 0.5f));
        var inner = box.CreateText("Coin Mark", "C", 34, new Color(0.55f, 0.38f, 0.05f), new Vector2(52, 52));
        inner.Bold = true;
        inner.GameObject.Ui().Set(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(26, 0), new Vector2(0, 0.5f));
        var text = box.CreateText("Coins", "0", 48, Color.White, new Vector2(230, 80));
        text.Bold = true;
        text.Alignment = TextAlignment.MiddleRight;
        text.GameObject.Ui().Set(new Vector2(1, 0.5f), new Vector2(230, 80), new Vector2(-24, 0), new Vector2(1, 0.5f));
        return text;
    }

    /// <summary>A button placed by anchor, size and position, with a bold label and the click sound.</summary>
    public static UiButton Button(GameObject parent, string name, string label, Action? onClick, AudioSource click,
        Vector2 anchor, Vector2 size, Vector2 position, Color? color = null, float fontSize = 40, Vector2? pivot = null)
    {
        var button = parent.CreateButton(name, label, onClick, size, color ?? Calm, fontSize);
        button.GameObject.Ui().Set(anchor, size, position, pivot);
        button.OnClick.AddListener(() => { if (Component.Exists(click)) click.Play(); });
        if (button.GameObject.Transform.Find("Text")?.GetComponent<UiText>() is { } text) text.Bold = true;
        if (button.TargetGraphic is UiImage image) image.CornerRadius = Math.Min(size.Y / 2f, 18f);
        return button;
    }

    /// <summary>A label placed by anchor, size and position.</summary>
    public static UiText Label(GameObject parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 size, Vector2 position, bool bold = false, TextAlignment align = TextAlignment.MiddleCenter)
    {
        var label = parent.CreateText(name, text, fontSize, color, size);
        label.Bold = bold;
        label.Alignment = align;
        label.GameObject.Ui().Set(anchor, size, position);
        return label;
    }

    /// <summary>A popup: a dimmed screen holding a card with a title; returns the dim layer, the card in <paramref name="card"/>.</summary>
    public static GameObject Popup(GameObject canvas, string name, string title, out GameObject card, float width, float height, Color? titleColor = null)
    {
        var dim = canvas.CreatePanel(name, Dim);
        var box = dim.CreatePanel("Card", Card with { A = 1f }, 28);
        box.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(width, height));
        var heading = box.CreateText("Title", title, 58, titleColor ?? Color.White, new Vector2(width - 60, 90));
        heading.Bold = true;
        heading.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(width - 60, 90), new Vector2(0, -70));
        card = box.GameObject;
        PanelEntrance.Add(dim.GameObject, card);
        return dim.GameObject;
    }

    /// <summary>The full-screen loading panel with its bar; hidden.</summary>
    public static GameObject Loading(GameObject canvas, out UiImage fill)
    {
        var panel = canvas.CreatePanel("Loading Panel", new Color(0.03f, 0.04f, 0.07f, 1f));
        var title = panel.CreateText("Loading Text", "LOADING...", 64, Color.White, new Vector2(800, 100));
        title.Bold = true;
        title.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(800, 100), new Vector2(0, 80));
        var track = panel.CreatePanel("Loading Bar", new Color(1f, 1f, 1f, 0.15f), 16);
        track.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(900, 40), new Vector2(0, -20));
        fill = track.CreatePanel("Loading Bar Fill", Accent, 16);
        fill.Type = UiImageType.Filled;
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.FillAmount = 0f;
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>When <paramref name="panel"/> opens, <paramref name="target"/> takes the visible focus.</summary>
    public static void FocusOnShow(GameObject panel, UiSelectable target) => panel.AddComponent<UiFocusOnShow>().Target = target;

    /// <summary>
    /// Like <see cref="FocusOnShow(GameObject, UiSelectable)"/>, and when the popup closes the focus goes
    /// back to what <paramref name="returnTo"/> names (the button that opened it), so the keyboard never loses its place.
    /// </summary>
    public static void FocusOnShow(GameObject panel, UiSelectable target, Func<UiSelectable?> returnTo)
    {
        FocusOnShow(panel, target);
        panel.AddComponent<FocusReturn>().ReturnTo = returnTo;
    }

    /// <summary>A round avatar picture: a coloured disc with a helmet and visor.</summary>
    public static Sprite[] Avatars()
    {
        Color[] paints =
        [
            new(0.85f, 0.15f, 0.12f), new(0.15f, 0.45f, 0.9f), new(0.2f, 0.7f, 0.3f),
            new(0.95f, 0.65f, 0.1f), new(0.55f, 0.2f, 0.75f), new(0.15f, 0.75f, 0.8f),
        ];
        var sprites = new Sprite[paints.Length];
        for (int i = 0; i < paints.Length; i++) sprites[i] = new Sprite(AvatarTexture($"Avatar {i + 1}", paints[i], i));
        return sprites;
    }

    private static Texture AvatarTexture(string name, Color paint, int variant)
    {
        const int size = 128;
        var pixels = new Color[size * size];
        var back = new Color(0.12f, 0.15f, 0.24f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                Color c = Color.Clear;
                if (r <= 1f) c = back;
                // The helmet: a disc a little above the centre, with a dark visor band and a stripe.
                float hx = dx, hy = dy + 0.08f;
                float hr = MathF.Sqrt(hx * hx + hy * hy);
                if (hr < 0.66f)
                {
                    c = paint;
                    if (MathF.Abs(hx) < 0.09f + variant * 0.015f && hy < -0.1f) c = Color.White;
                    if (hy > -0.05f && hy < 0.22f && hx > -0.52f) c = new Color(0.06f, 0.07f, 0.1f);
                    if (hy > 0.02f && hy < 0.1f && hx > -0.4f && hx < 0.2f) c = new Color(0.45f, 0.6f, 0.8f);
                }
                if (r > 0.93f && r <= 1f) c = (paint * 0.8f) with { A = 1f };
                pixels[y * size + x] = c;
            }
        }
        return Texture.FromPixels(name, size, size, pixels);
    }
}

/// <summary>When its popup closes with the focus inside it (or nowhere), hands the focus back to the widget that opened it.</summary>
public sealed class FocusReturn : Component
{
    public Func<UiSelectable?>? ReturnTo { get; set; }

    protected override void OnDisable()
    {
        var ui = UiSystem.For(Host);
        var focused = ui.Focused;
        if (focused != null && focused.IsActiveAndEnabled && !focused.Transform.IsChildOf(Transform)) return;
        if (ReturnTo?.Invoke() is { } target && Exists(target) && target.IsInteractable()) ui.SetFocus(target, ui.FocusVisible || focused != null);
    }
}
