using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Localization;

namespace Sumtopia.Services.Ads;

public sealed partial class GetAdRewardPopup
{
    public const string TemplateName = "GetAdRewardPopup";
    public const string CollectTerm = "ad_reward_collect";

    public static void RegisterTemplate() => Templates.Register(TemplateName, BuildTemplate);

    /// <summary>The panel a screen embeds: dim background with the amount, the coin that flies, the collect button and a default end point.</summary>
    internal static Node BuildTemplate() =>
        TemplateNodes.Fill(TemplateName)
            .With<GetAdRewardPopup>()
            .Children(
                TemplateNodes.Fill("Background")
                    .Blocker(Palette.Ink.WithAlpha(0.6f))
                    .Children(
                        TemplateNodes.Ui("Panel", new Vector2(760, 600)).Sprite("UI/panel")
                            .Children(
                                TemplateNodes.Picture("Glow", "Sprites/Common/sparkles", new Vector2(300, 300)).At(new Vector2(0, 130)),
                                TemplateNodes.Ui("Amount", new Vector2(600, 150), new Vector2(0, -60)).Label("", 110, Palette.Ink,
                                    setup: l => l.Font = FontLibrary.Load(TemplateNodes.NumbersFont)))),
                // The coin rests at its slot's centre (its anchored origin) and flies from there.
                TemplateNodes.Ui("CoinSlot", new Vector2(180, 180), new Vector2(0, 110))
                    .Children(TemplateNodes.Picture("CoinIcon", "Sprites/Common/coin", new Vector2(180, 180))),
                TemplateNodes.TextButton("CloseButton", "", "UI/button_green", new Vector2(420, 130), new Vector2(0, -210)),
                TemplateNodes.Ui("EndPoint", new Vector2(10, 10), new Vector2(-180, -80), new Vector2(1, 1)))
            .Bind<GetAdRewardPopup>((p, n) =>
            {
                p.bg = n.NodeAt("Background");
                p.txtPrice = n.Get<Label>("Background/Panel/Amount");
                p.coinIcon = (RectTransform)n.NodeAt("CoinSlot/CoinIcon").Transform;
                p.closeBtn = n.Get<Button>("CloseButton");
                p.closeBtn.OnClick.AddListener(p.OnClose);
                n.NodeAt("CloseButton/Caption").AddComponent<LocalizedLabel>().Term = CollectTerm;
                p.endPoint ??= n.NodeAt("EndPoint").Transform;
                // Hidden until the first payout; the screen shows it through OnActivated.
                p.SetShown(false);
            });
}
