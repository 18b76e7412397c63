/*
 * Checks the two badges built by ProfileBadges, each registered as a template and placed under the
 * Layers node: the avatar picture with its spinner, and the coin counter.
 */
using Sumtopia.Core;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Profile;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Profile;

[Collection(HeadlessHostCollection.Name)]
public sealed class HomeAvatarThumbnailTests : IDisposable
{
    private readonly ProfileGame g = new();

    public void Dispose() => g.Dispose();

    [Fact]
    public void the_thumbnail_shows_the_stored_avatar_behind_a_spinner_for_075_s()
    {
        // Run finishes the saving before the thumbnail is made, and the width of 165 later
        // identifies the stored picture.
        g.Game.Run(g.Player.SaveAvatar(Sumtopia.Engine.Rendering.Texture.SolidColor(Sumtopia.Engine.Rendering.Color.White, 165)));
        Templates.Register("TestThumbnail", () => ProfileBadges.AvatarThumbnail("Thumb", 130, default, default));
        var thumbnail = Templates.Instantiate<HomeAvatarThumbnail>("TestThumbnail", g.Game.Get("Layers"));
        g.Game.Step();
        Assert.True(thumbnail.spinner!.ActiveSelf);
        Assert.Equal(165, thumbnail.picture!.Texture!.Width);
        // Steps just past the 0.75 s for which the spinner stays.
        g.Game.StepSeconds(0.8f);
        Assert.False(thumbnail.spinner.ActiveSelf);
    }

    [Fact]
    public void the_home_coin_counter_follows_the_balance()
    {
        Config.currGold = 30;
        Templates.Register("TestCoins", () => ProfileBadges.CoinCounter("Coins", default, default));
        var bar = Templates.Instantiate<GoldBar>("TestCoins", g.Game.Get("Layers"));
        g.Game.Step();
        Assert.Equal("30", bar.txtGold!.Text);
        Config.SetGold(1_500);
        // The full form would read 1500, so this also shows that the home counter uses the short
        // one.
        Assert.Equal("1.5K", bar.txtGold.Text);
    }
}
