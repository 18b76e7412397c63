using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby;

namespace Sumtopia.Profile;

/// <summary>The coin counter and the avatar thumbnail as template pieces for the lobby screens.</summary>
public static class ProfileBadges
{
    /// <summary>A dark pill with the coin and the balance, the short form when <paramref name="shortText"/>.</summary>
    public static Node CoinCounter(string name, Vector2 position, Vector2 anchor, bool shortText = true) =>
        TemplateNodes.Ui(name, new Vector2(260, 90), position, anchor)
            .Sprite("UI/panel_dark")
            .Children(
                TemplateNodes.Picture("Coin", "Sprites/Common/coin", new Vector2(76, 76)).At(new Vector2(-82, 0)),
                TemplateNodes.Ui("Amount", new Vector2(160, 80), new Vector2(40, 0))
                    .Label("", 48, Palette.White, setup: l =>
                    {
                        l.Font = FontLibrary.Load(TemplateNodes.NumbersFont);
                        l.WordWrap = false;
                    }))
            .With<GoldBar>(b => b.isShortText = shortText)
            .Bind<GoldBar>((b, n) => b.txtGold = n.Get<Label>("Amount"));

    /// <summary>The stored avatar in its round frame, with a spinner over it while it loads.</summary>
    public static Node AvatarThumbnail(string name, float size, Vector2 position, Vector2 anchor) =>
        TemplateNodes.Ui(name, new Vector2(size), position, anchor)
            .Sprite("UI/avatar_frame")
            .Children(
                TemplateNodes.Fill("Picture", size * 0.08f, size * 0.08f, size * 0.08f, size * 0.08f).With<RawImage>(r => r.RaycastTarget = false),
                TemplateNodes.Fill("Loading").Children(TemplateNodes.Ui("Spinner", new Vector2(size * 0.45f)).Sprite("UI/spinner").With<Spinner>()))
            .With<HomeAvatarThumbnail>()
            .Bind<HomeAvatarThumbnail>((t, n) =>
            {
                t.picture = n.Get<RawImage>("Picture");
                t.spinner = n.NodeAt("Loading");
            });
}
