/*
 * Plays the nickname change from start to end: another account takes a name, the game boots and
 * goes online, and the player is refused once and then accepted. Since real answers take an
 * unknown time, each stage waits with StepUntil for a visible state before the next click. The end
 * checks that the new name reached the store, the network and the settings layer.
 */
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine.Testing;
using Sumtopia.Lobby;
using Sumtopia.Online;
using Sumtopia.Online.Auth;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Tests;
using Sumtopia.Profile;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Profile;

/// <summary>The nickname flow of the whole game against the real server, with another account holding "Tom".</summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class ProfileServerFlowTests : IDisposable
{
    /// <summary>
    /// Started through Task.Run, so that blocking on the result cannot wait for a continuation that
    /// needs this very thread.
    /// </summary>
    private readonly RunningServer server = Task.Run(() => RunningServer.StartAsync()).GetAwaiter().GetResult();
    private BootGame? game;

    public void Dispose()
    {
        // The game goes first, so it is not left running without its server. It is still null if
        // the test failed before booting it.
        game?.Dispose();
        Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    // Another device takes the name, off the game's thread.
    private void AnotherAccountTakes(string name) => Task.Run(async () =>
    {
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        // A secret file and device id of its own make the server see a different account from the
        // game's.
        var secrets = new DeviceSecretStore(Path.Combine(Path.GetTempPath(), "sumtopia-secret-" + Guid.NewGuid().ToString("N")));
        var backend = new BackendClient(http, new DeviceLoginClient(http, secrets));
        Assert.True((await backend.LoginAsync(Guid.NewGuid().ToString())).IsSuccess);
        Assert.True((await backend.UpdateDisplayNameAsync(name)).IsSuccess);
    }).GetAwaiter().GetResult();

    [Fact]
    public void a_taken_name_is_reported_over_the_popup_and_a_free_one_is_stored_carried_and_shown()
    {
        AnotherAccountTakes("Tom");
        var g = game = new BootGame(server.BaseUrl);
        // Stored before the start, because the settings layer opens the age popup by itself while
        // no age is stored.
        g.Store.SetInt(PlayerManager.AgeKey, 9);
        g.Start();
        g.StepUntil(() => g.Network.InLobby, "the game is online");
        g.Game.Click(g.Game.Get<OurGameLayer>()._btnPlay!);
        g.StepUntil(() => g.IsOpened<NewHomeLayer>(), "home opens");
        g.StepUntil(() => g.Get<BackendController>().Backend is { IsLoggedIn: true }, "the backend logs in");
        // Whatever name the game has by now is kept, to show later that the refusal did not change
        // it.
        var stored = g.Store.GetString(PlayerManager.NickNameKey, "");

        g.Run(g.Ui.Layer.Open<SettingLayer>());
        var layer = g.Game.Get<SettingLayer>();
        // the layer's own avatar spinner settles first
        g.Game.StepSeconds(1f);
        g.Game.Click(layer.changeNameBtn!);
        g.StepUntil(() => g.Ui.Popup.GetView<CreateNamePopup>() is { State: ViewState.Ready }, "the nickname popup opens");
        var popup = g.Ui.Popup.GetView<CreateNamePopup>()!;
        // The other account holds "Tom", so the refusal also shows that names differing only in
        // case count as the same.
        popup._nameInput!.Text = "tom";
        g.Game.Click(popup._confirmBt!);
        g.StepUntil(() => g.Ui.Popup.GetView<InfoPopup>() is { State: ViewState.Ready }, "the taken name is reported");

        var info = g.Ui.Popup.GetView<InfoPopup>()!;
        Assert.Equal(CreateNamePopup.FailedTitle, info.titleText!.Text);
        Assert.Contains("tom", info.messageText!.Text);
        Assert.Equal(stored, g.Store.GetString(PlayerManager.NickNameKey, ""));
        g.Game.Click(info._closeBt!);
        // The message being gone is not enough: the popup below takes clicks again only when its
        // buttons are usable.
        g.StepUntil(() => info.IsDestroyed && popup._closeBt!.Interactable, "the nickname popup comes back");
        Assert.Equal("tom", popup._nameInput.Text);
        Assert.True(popup._confirmBt!.Interactable);

        // Counted before the second try, so a higher count afterwards means the chat connected
        // again with the new name.
        var chatConnects = g.LogLines.Count(l => l.Contains("Connect Chat"));
        popup._nameInput.Text = "Tommy";
        g.Game.Click(popup._confirmBt);
        g.StepUntil(() => popup.IsDestroyed && g.Store.GetString(PlayerManager.NickNameKey, "") == "Tommy", "the free name is stored");
        g.Game.Step();
        Assert.Equal("Tommy", g.Network.NickName);
        Assert.Equal("Tommy", layer.usernameTxt!.Text);
        Assert.True(g.LogLines.Count(l => l.Contains("Connect Chat")) > chatConnects);
    }
}
