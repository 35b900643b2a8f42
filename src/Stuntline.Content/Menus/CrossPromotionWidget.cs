/*
 * Builds a promotion panel and wires it to a VXM_CrossPromotion component, which is returned to
 * the caller. Both layouts, banner and frame, are created whatever look is asked for, and both
 * fill the same panel; the look decides the panel's size and is passed on as PromoType. Icons and
 * name are left blank here and handed over as references.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.UI;
using Stuntline.Game.Menus;

namespace Stuntline.Content.Menus;

/// <summary>
/// Lays out the "more games" widget: a banner (icon, name and a call to play) or a frame (icon
/// only), both one button that opens the shown game's store page.
/// </summary>
public static class CrossPromotionWidget
{
    private static readonly Color Card = new(0.07f, 0.09f, 0.14f, 0.92f);
    private static readonly Color Accent = new(1f, 0.78f, 0.2f);

    /// <summary>Adds the widget under <paramref name="parent"/>, anchored at <paramref name="anchor"/>.</summary>
    public static VXM_CrossPromotion Create(GameObject parent, Developers account, Promo look, Vector2 anchor, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var panel = parent.CreateUiChild("Cross Promotion");
        // Any look other than Banner gets the square 140 by 140 size.
        panel.Set(anchor, look == Promo.Banner ? new Vector2(420, 120) : new Vector2(140, 140), position);
        var promo = panel.GameObject.AddComponent<VXM_CrossPromotion>();
        promo.Developr = account;
        promo.PromoType = look;
        promo.PromotionPanel = panel.GameObject;

        var banner = panel.CreatePanel("Banner", Card, 18f);
        // Stretched over the panel, as the frame is below, so the two overlap and are meant to be
        // shown one at a time.
        banner.GameObject.Ui().Stretch();
        promo.BannerPanel = banner.GameObject;
        promo.Icon_banner = banner.CreateImage("Icon", color: Color.White, size: new Vector2(96, 96));
        promo.Icon_banner.GameObject.Ui().Set(new Vector2(0f, 0.5f), new Vector2(96, 96), new Vector2(12, 0));
        promo.Icon_banner.CornerRadius = 16f;
        var tag = banner.CreateText("More Games", "MORE GAMES", 20, Accent, new Vector2(280, 30));
        tag.Bold = true;
        tag.Alignment = TextAlignment.MiddleLeft;
        // The texts start at 124: the icon's offset 12, its width 96 and a gap of 16. With a width
        // of 280 they end 16 short of the banner's 420.
        tag.GameObject.Ui().Set(new Vector2(0f, 0.5f), new Vector2(280, 30), new Vector2(124, 26));
        promo.Name_banner = banner.CreateText("Name", "", 30, Color.White, new Vector2(280, 44));
        promo.Name_banner.Bold = true;
        promo.Name_banner.Alignment = TextAlignment.MiddleLeft;
        promo.Name_banner.BestFit = true;
        promo.Name_banner.GameObject.Ui().Set(new Vector2(0f, 0.5f), new Vector2(280, 44), new Vector2(124, -14));

        var frame = panel.CreatePanel("Frame", Card, 22f);
        frame.GameObject.Ui().Stretch();
        promo.FramePanel = frame.GameObject;
        promo.Icon_frame = frame.CreateImage("Icon", color: Color.White, size: new Vector2(116, 116));
        promo.Icon_frame.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(116, 116));
        promo.Icon_frame.CornerRadius = 18f;

        // The button sits on the outer panel, so one listener serves both layouts.
        var button = panel.GameObject.AddComponent<UiButton>();
        button.OnClick.AddListener(promo.OpenPromoGame);
        return promo;
    }
}
