/*
 * Builds the promotion card as one button holding two layouts that fill it, a banner with icon and
 * text and a frame with a larger icon, and hands both to a promotion component. The icons and the
 * name start empty, and the component receives them as its slots.
 */
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>The cross-promotion banner: the promoted game's icon and name on a card that opens its store page.</summary>
internal static class CrossPromotionBanner
{
    public static Kesto_CrossPromotion Build(SceneObject canvas, UiPlace place, Developers developer = Developers.Orvanel)
    {
        var panel = UiKit.Button(canvas, "PromotionPanel", place, "", ButtonStyle.Tile, 20);
        var banner = UiKit.Group(panel.Owner, "BannerPanel", UiPlace.Fill());
        var bannerIcon = UiKit.SpriteSlot(banner, "Icon", UiPlace.At(0, 0.5f, 14, 0, 88, 88));
        // The left inset of 118 clears the icon, which ends at 14 + 88 = 102.
        UiKit.Text(banner, "Kicker", UiPlace.Inset(118, 16, 16, 64), Texts.Get("promo.kicker"), 16, UiPalette.Accent, TextAlign.Left, bold: true);
        var name = UiKit.Text(banner, "Name", UiPlace.Inset(118, 42, 16, 16), "", 26, UiPalette.Text, TextAlign.Left, bold: true);
        var frame = UiKit.Group(panel.Owner, "FramePanel", UiPlace.Fill());
        var frameIcon = UiKit.SpriteSlot(frame, "Icon", UiPlace.Center(96, 96));

        var holder = canvas.Scene.Create("CrossPromotion", canvas);
        var promotion = holder.Add<Kesto_CrossPromotion>(p =>
        {
            p.EnabePromotion = true;
            p.Developr = developer;
            p.PromoType = Promo.Banner;
            p.RepeatRate = 5f;
            p.PromotionPanel = panel.Owner;
            p.BannerPanel = banner;
            p.FramePanel = frame;
            p.Icon_banner = bannerIcon;
            p.Icon_frame = frameIcon;
            p.Name_banner = name;
        });
        // The click is attached last because the component needs the panel first, and the panel's
        // button needs the component's method.
        panel.AddClickListener(promotion.OpenPromoGame);
        return promotion;
    }
}
