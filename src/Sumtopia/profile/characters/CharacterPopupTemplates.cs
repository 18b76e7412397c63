/*
 * Builds the node trees of the buy and unlock popups and binds them to their classes. Register
 * enters both builders under the class names. Character, Price and BindCharacter are shared, so
 * both trees must keep the same names and nesting for the picture, price, coin and close button.
 * The sprite, price and coin position are filled in later by ShowCharacter in the common base
 * class.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby;

namespace Sumtopia.Profile.Characters;

/// <summary>The buy and unlock popups: the character on the left, its price with a coin, the buttons below.</summary>
public static class CharacterPopupTemplates
{
    public static void Register()
    {
        Templates.Register(nameof(BuyCharacterPopup), BuildBuy);
        Templates.Register(nameof(UnlockCharacterPopup), BuildUnlock);
    }

    /// <summary>
    /// No sprite is set here, as it depends on the character shown. The picture keeps its
    /// proportions inside the 220 square and takes no taps.
    /// </summary>
    private static Node Character() =>
        TemplateNodes.Ui("Character", new Vector2(220, 220), new Vector2(-260, 40)).With<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });

    /// <summary>
    /// Word wrap is off so that a long price stays on one line. ShowCharacter moves the coin by the
    /// price's preferred width: with the price at x 0 and a width of 120, the coin goes to 0 + 60 +
    /// 40 = 100.
    /// </summary>
    private static Node Price(float y) =>
        TemplateNodes.Ui("PriceRow", new Vector2(400, 100), new Vector2(140, y))
            .Children(
                TemplateNodes.Ui("Price", new Vector2(200, 100)).Label("", 72, Palette.Orange, title: true, setup: l => l.WordWrap = false),
                TemplateNodes.Picture("Coin", "Sprites/Common/coin", new Vector2(70, 70)));

    /// <summary>
    /// Needs Character and PriceRow under Panel/Info and CloseButton directly under Panel, in
    /// either popup. The cast holds only while Coin has a RectTransform, which ShowCharacter needs
    /// to set the anchored position.
    /// </summary>
    private static void BindCharacter(CharacterPopupBase p, Node n)
    {
        p.characterIcon = n.Get<Image>("Panel/Info/Character");
        p.txtPrice = n.Get<Label>("Panel/Info/PriceRow/Price");
        p.coinIcon = (RectTransform)n.NodeAt("Panel/Info/PriceRow/Coin").Transform;
        p._closeBt = n.Get<Button>("Panel/CloseButton");
    }

    /// <summary>
    /// Info and NoAds are two views in one panel, and the popup shows one at a time. The close
    /// button lies outside both and so stays in reach in either view. WatchVideo is inside Info and
    /// disappears with it.
    /// </summary>
    private static Node BuildBuy() =>
        TemplateNodes.Popup<BuyCharacterPopup>(new Vector2(1000, 640),
                ProfileNodes.TermHeader("not_enough_coins", 302),
                TemplateNodes.Fill("Info").Children(
                    Character(),
                    Price(110),
                    TemplateNodes.Ui("Hint", new Vector2(520, 100), new Vector2(140, 10)).Label("", 34, Palette.InkSoft).Term("watch_video_coins"),
                    TemplateNodes.Ui("WatchVideo", new Vector2(440, 130), new Vector2(140, -170))
                        .Sprite("UI/button_green", raycast: true)
                        .With<Button>()
                        .Children(
                            TemplateNodes.Ui("Icon", new Vector2(80, 80), new Vector2(-140, 4)).Sprite("Sprites/Icons/watch_ad"),
                            TemplateNodes.Ui("Coin", new Vector2(64, 64), new Vector2(110, 4)).Sprite("Sprites/Common/coin"),
                            TemplateNodes.Ui("Value", new Vector2(160, 100), new Vector2(0, 4)).Label("", 56, Palette.White, title: true))
                        .Bind<Button>((b, n) => b.TargetGraphic = n.GetComponent<Image>())),
                TemplateNodes.Fill("NoAds").Children(
                    TemplateNodes.Ui("Text", new Vector2(820, 240), new Vector2(0, 40)).Label("", 46, Palette.Ink, setup: l => l.BestFit = true),
                    ProfileNodes.TermButton("Close", "ok", "UI/button_orange", new Vector2(320, 120), new Vector2(0, -190))),
                TemplateNodes.CloseButton())
            .Bind<BuyCharacterPopup>((p, n) =>
            {
                BindCharacter(p, n);
                // Takes the localized component and not the plain Label, because OnActivated sets
                // the term again together with the coin amount.
                p.message = n.Get<Sumtopia.Platform.Localization.LocalizedLabel>("Panel/Info/Hint");
                // Bound as whole nodes, this one and noAdsPanel, so that a single SetActive
                // switches everything inside a view.
                p.infoGroup = n.NodeAt("Panel/Info");
                p.watchVideoBtn = n.Get<Button>("Panel/Info/WatchVideo");
                p.watchVideoValue = n.Get<Label>("Panel/Info/WatchVideo/Value");
                p.noAdsPanel = n.NodeAt("Panel/NoAds");
                p.NoAdsTxt = n.Get<Label>("Panel/NoAds/Text");
                p.noAdsCloseBtn = n.Get<Button>("Panel/NoAds/Close");
            });

    /// <summary>
    /// Cancel and OK hang directly under Panel, not under Info, and their bind paths follow that.
    /// This popup has no second view to swap in.
    /// </summary>
    private static Node BuildUnlock() =>
        TemplateNodes.Popup<UnlockCharacterPopup>(new Vector2(1000, 640),
                ProfileNodes.TermHeader("unlock", 302),
                TemplateNodes.Fill("Info").Children(
                    Character(),
                    Price(110),
                    TemplateNodes.Ui("Question", new Vector2(520, 110), new Vector2(140, 0)).Label("", 38, Palette.Ink).Term("unlock_confirm")),
                ProfileNodes.TermButton("Cancel", "cancel", "UI/button_grey", new Vector2(320, 120), new Vector2(-190, -200)),
                ProfileNodes.TermButton("OK", "ok", "UI/button_green", new Vector2(320, 120), new Vector2(190, -200)),
                TemplateNodes.CloseButton())
            .Bind<UnlockCharacterPopup>((p, n) =>
            {
                BindCharacter(p, n);
                p.message = n.Get<Sumtopia.Platform.Localization.LocalizedLabel>("Panel/Info/Question");
                // These two buttons exist only here, so they are bound apart from the shared parts
                // in BindCharacter.
                p.btnUnlock_OK = n.Get<Button>("Panel/OK");
                p.btnUnlock_Cancel = n.Get<Button>("Panel/Cancel");
            });
}
