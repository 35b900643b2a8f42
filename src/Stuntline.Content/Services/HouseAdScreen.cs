using System.Globalization;
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Input;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.UI;
using Stuntline.Game.Menus;
using Stuntline.Sdk.Ads;

namespace Stuntline.Content.Services;

/// <summary>
/// Draws what the house-ad network serves, on the topmost canvas: the slim banner in the top strip
/// (over the bars the ad manager switches), and the full-screen card of an interstitial, rewarded
/// or app-open advert with its close button and countdown. The card closes with a click on its
/// button, Enter, Space, the back key, or the gamepad's A or B, once the advert allows. Main thread only.
/// </summary>
public sealed class HouseAdScreen : Component
{
    /// <summary>Real seconds a card is up before a key may close it.</summary>
    public const float KeyCloseDelaySeconds = 0.5f;

    public HouseAdNetwork? Network { get; set; }

    // Built by GameServices; every reference is optional.
    public GameObject? Banner { get; set; }
    public UiImage? BannerAccent { get; set; }
    public UiText? BannerBadge { get; set; }
    public UiText? BannerHeadline { get; set; }
    public UiText? BannerTagline { get; set; }
    public UiImage? BannerAction { get; set; }

    public GameObject? Card { get; set; }

    /// <summary>The ad manager's no-internet panel; while it is up, no widget beneath keeps the focus.</summary>
    public GameObject? NoInternetPanel { get; set; }
    public UiImage? CardStripe { get; set; }
    public UiImage? CardGlow { get; set; }
    public UiText? CardBadge { get; set; }
    public UiText? CardHeadline { get; set; }
    public UiText? CardTagline { get; set; }
    public UiText? CardKind { get; set; }
    public UiText? CardCountdown { get; set; }
    public TrailerParts? CardArt { get; set; }

    /// <summary>The coloured parts of the card's picture: the ramp's steps, the car's body and its stripe.</summary>
    public sealed record TrailerParts(IReadOnlyList<UiImage> Ramp, UiImage CarBody, UiImage CarStripe);
    public UiButton? CloseButton { get; set; }
    public UiText? CloseLabel { get; set; }

    private HouseCreative? bannerShown;
    private HouseFullScreenAdvert? cardShown;
    private UiSelectable? focusBefore;
    private int lastCountdown = -1;
    private string lastClose = "";

    protected override void OnLateUpdate()
    {
        var network = Network;
        var card = network?.OpenCard;
        UpdateCard(card);
        var banner = card == null ? network?.VisibleBanner : null;
        UpdateBanner(banner);
    }

    protected override void OnDisable() => ModalKeys.Release(Host, this);

    /// <summary>The player pressed the banner: its events, and in the menus a visit to what it promotes.</summary>
    public void ClickBanner()
    {
        if (Network?.VisibleBanner is not { Creative: { } creative } banner) return;
        banner.Click();
        PromotedChoice.Follow(Host, creative.Kind, creative.Index);
    }

    /// <summary>The card's close button (or a key) was pressed.</summary>
    public void CloseCard() => Network?.OpenCard?.CloseByPlayer();

    private void UpdateBanner(HouseBannerView? banner)
    {
        bool on = banner?.Creative != null;
        if (Banner != null && Banner.ActiveSelf != on) Banner.SetActive(on);
        if (!on || banner!.Creative == bannerShown) return;
        var creative = banner.Creative!;
        bannerShown = creative;
        var color = HouseCreatives.ColorOf(creative);
        if (BannerAccent != null) BannerAccent.Color = color;
        if (BannerAction != null) BannerAction.Color = color;
        SetText(BannerBadge, HouseCreatives.BadgeOf(creative));
        SetText(BannerHeadline, creative.Headline);
        SetText(BannerTagline, creative.Tagline);
    }

    private void UpdateCard(HouseFullScreenAdvert? card)
    {
        bool on = card != null;
        if (Card != null && Card.ActiveSelf != on) Card.SetActive(on);
        var ui = UiSystem.For(Host);
        // The no-internet panel holds the keys as a card does: Enter must not press what lies beneath,
        // nor Escape pause or resume the run behind it.
        bool blocked = NoInternetPanel is { ActiveInHierarchy: true };
        if (on || blocked) ModalKeys.Hold(Host, this);
        else ModalKeys.Release(Host, this);
        if (!on)
        {
            if (blocked && ui.Focused != null)
            {
                focusBefore = ui.Focused;
                ui.SetFocus(null);
            }
            if ((cardShown != null || !blocked) && focusBefore != null)
            {
                if (focusBefore.IsInteractable()) ui.SetFocus(focusBefore);
                focusBefore = null;
            }
            cardShown = null;
            return;
        }
        if (card != cardShown)
        {
            cardShown = card;
            lastCountdown = -1;
            lastClose = "";
            if (CloseButton != null) CloseButton.Interactable = false;
            var color = HouseCreatives.ColorOf(card!.Creative);
            if (CardStripe != null) CardStripe.Color = color;
            if (CardGlow != null) CardGlow.Color = color with { A = 0.18f };
            PaintArt(card.Creative, color);
            SetText(CardBadge, HouseCreatives.BadgeOf(card.Creative));
            SetText(CardHeadline, card.Creative.Headline);
            SetText(CardTagline, card.Creative.Tagline);
            SetText(CardKind, card.Format switch
            {
                AdFormat.Rewarded or AdFormat.RewardedInterstitial => "WATCH TO EARN YOUR REWARD",
                AdFormat.AppOpen => "WELCOME BACK",
                _ => "COMING UP IN STUNTLINE",
            });
        }
        var c = card!;
        int count;
        string close;
        if (c.IsRewarded)
        {
            count = (int)Math.Ceiling(c.RewardSecondsLeft);
            close = c.RewardGranted ? "CLOSE" : "SKIP";
        }
        else
        {
            count = (int)Math.Ceiling(c.SecondsUntilClosable);
            close = "CLOSE";
        }
        if (count != lastCountdown)
        {
            lastCountdown = count;
            SetText(CardCountdown, c.IsRewarded
                ? (count > 0 ? string.Create(CultureInfo.InvariantCulture, $"REWARD IN {count}") : "REWARD EARNED!")
                : (count > 0 ? string.Create(CultureInfo.InvariantCulture, $"CLOSE IN {count}") : ""));
        }
        if (close != lastClose)
        {
            lastClose = close;
            SetText(CloseLabel, close);
        }
        if (CloseButton != null) CloseButton.Interactable = c.CanClose;
        // Keys go to the card alone: a panel beneath that takes the focus gets it back when the card closes.
        if (ui.Focused != null && ui.Focused != CloseButton)
        {
            focusBefore = ui.Focused;
            ui.SetFocus(null);
        }
        if (c.CanClose && ui.Focused == null && CloseButton != null) ui.SetFocus(CloseButton);
        // The key that opened the card (Enter on an offer's button) must not close it too.
        if (c.CanClose && c.SecondsOpen >= KeyCloseDelaySeconds && ClosePressed()) c.CloseByPlayer();
    }

    /// <summary>The ramp in the advert's colour; the car in a vehicle's own paint, else white with the colour as its stripe.</summary>
    private void PaintArt(HouseCreative creative, Color color)
    {
        if (CardArt is not { } art) return;
        for (int i = 0; i < art.Ramp.Count; i++) art.Ramp[i].Color = (color * (0.55f + 0.09f * i)) with { A = 1f };
        bool vehicle = creative.Kind == HouseCreativeKind.Vehicle;
        art.CarBody.Color = vehicle ? color : new Color(0.94f, 0.95f, 0.97f);
        art.CarStripe.Color = vehicle ? new Color(0.96f, 0.96f, 0.98f) : color;
    }

    private bool ClosePressed()
    {
        var input = Input;
        if (input.WasKeyPressed(Key.Back) || input.WasKeyPressed(Key.Escape) || input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space)) return true;
        foreach (var pad in input.Gamepads)
        {
            if (pad.Connected && (pad.WasButtonPressed(GamepadButton.East) || pad.WasButtonPressed(GamepadButton.South))) return true;
        }
        return false;
    }

    private static void SetText(UiText? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }

    /// <summary>Size of the banner inside the top strip, in canvas units of a 1920×1080 canvas.</summary>
    public static readonly Vector2 BannerSize = new(1180, 124);
}
