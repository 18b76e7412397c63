using System.Numerics;
using Sumtopia.Core;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Localization;
using Sumtopia.Questions.Views;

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
                    .With<Image>(i => { i.Color = Palette.Ink.WithAlpha(0.6f); i.RaycastTarget = true; })
                    .Children(
                        TemplateNodes.Ui("Panel", new Vector2(760, 600))
                            .With<Image>(i => { i.Sprite = CoreAssets.Sprite("UI/panel"); i.Type = ImageType.Sliced; })
                            .Children(
                                TemplateNodes.Text("Amount", 120, Palette.Ink, fit: false).With<Label>(l => l.RectTransform.SizeDelta = new Vector2(600, 150)),
                                Moved(TemplateNodes.Picture("Glow", "Sprites/Common/sparkles", new Vector2(300, 300)), new Vector2(0, 170)))),
                Moved(TemplateNodes.Picture("CoinIcon", "Sprites/Common/coin", new Vector2(180, 180)), Vector2.Zero),
                Moved(TemplateNodes.Ui("CloseButton", new Vector2(420, 130)), new Vector2(0, -210))
                    .With<Image>(i => { i.Sprite = CoreAssets.Sprite("UI/button_green"); i.Type = ImageType.Sliced; i.RaycastTarget = true; })
                    .With<Button>()
                    .Children(TemplateNodes.Fill("Caption")
                        .With<Label>(l =>
                        {
                            l.Font = FontLibrary.Load(TemplateNodes.TitleFont);
                            l.FontSize = 52;
                            l.Color = Color.White;
                            l.RaycastTarget = false;
                        })
                        .With<LocalizedLabel>(l => l.Term = CollectTerm)),
                Moved(TemplateNodes.Ui("EndPoint", new Vector2(10, 10)), new Vector2(-180, -80), anchor: new Vector2(1, 1)))
            .Bind<GetAdRewardPopup>((p, n) =>
            {
                p.bg = n.NodeAt("Background");
                p.txtPrice = n.Get<Label>("Background/Panel/Amount");
                p.coinIcon = (RectTransform)n.NodeAt("CoinIcon").Transform;
                p.closeBtn = n.Get<Button>("CloseButton");
                p.closeBtn.TargetGraphic = n.Get<Image>("CloseButton");
                p.closeBtn.OnClick.AddListener(p.OnClose);
                p.endPoint ??= n.NodeAt("EndPoint").Transform;
                // Its own hidden state until the first payout; the screen shows it through OnActivated.
                p.SetShown(false);
            });

    private static Node Moved(Node node, Vector2 position, Vector2? anchor = null)
    {
        var rect = (RectTransform)node.Transform;
        if (anchor is { } a) rect.Anchor = a;
        rect.AnchoredPosition = position;
        return node;
    }
}
