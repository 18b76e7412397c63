/*
 * Tests small engine-side helpers in a headless game: the object kept across scene loads, the
 * developer scene switchers, the eased mover and text lookup in the resources. Scenes are built in
 * code by the action given to Open, and opening one replaces those loaded before unless it is
 * additive. The tests then step frames and read the state left behind. ObjectDontDestroy.Instance
 * is static, so the games must not overlap and each has to be disposed.
 */
using System.Numerics;
using Sumtopia.Core;
using Sumtopia.Core.Startup;
using Sumtopia.Dev;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Core.Startup;

[Collection(HeadlessHostCollection.Name)]
public sealed class EngineUtilityTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so whole and half seconds are whole numbers of
    /// frames: 0.5 s is 4 frames, with no drift over long runs.
    /// </summary>
    private readonly HeadlessGame game = new(frameDelta: 0.125f);

    public void Dispose() => game.Dispose();

    private static Action<Scene> WithKeeper(string name) => scene => scene.Add(new Node(name)).AddComponent<ObjectDontDestroy>();

    [Fact]
    public void The_first_kept_object_survives_loads_and_a_later_copy_goes_with_its_scene()
    {
        game.Open("Bootloader", WithKeeper("Services"));
        var first = ObjectDontDestroy.Instance!;
        Assert.Equal("Services", first.Node.Name);

        game.Open("Home", WithKeeper("Services copy"));
        var copy = game.Get("Services copy");
        Assert.Same(first, ObjectDontDestroy.Instance);
        Assert.Equal("Home", copy.Scene!.Name);
        // The kept object survives by moving to the persistent scene, which loads do not replace.
        // The copy stayed in Home and goes when Racing replaces it.
        Assert.Same(game.Scenes.PersistentScene, first.Node.Scene);

        game.Open("Racing", static _ => { });
        game.Step();
        Assert.True(copy.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, ObjectDontDestroy.Instance);
    }

    [Fact]
    public void A_new_game_keeps_its_own_object()
    {
        game.Open("Bootloader", WithKeeper("Services"));
        // Disposing the game must clear the static instance, or the next game's keeper would count
        // as a later copy. The class's Dispose calls it on this game again, so a second call has
        // to be harmless.
        game.Dispose();
        Assert.Null(ObjectDontDestroy.Instance);

        using var next = new HeadlessGame();
        next.Open("Bootloader", WithKeeper("Services again"));
        Assert.Equal("Services again", ObjectDontDestroy.Instance!.Node.Name);
    }

    [Theory]
    [InlineData(nameof(TestScript.LoadBootloader), "Bootloader")]
    [InlineData(nameof(TestScript.LoadTest), "Test")]
    [InlineData(nameof(TestScript.LoadTest2), "Test2")]
    public void The_scene_switcher_loads_each_scene_on_its_own(string handler, string expected)
    {
        foreach (var name in new[] { "Bootloader", "Test", "Test2" }) game.Scenes.Register(name, static _ => { });
        game.Open("Menu", static scene => scene.Add(new Node("Switcher")).AddComponent<TestScript>());
        // A second, additive scene is loaded so that the final list proves the switch unloads all
        // others, not just the scene the switcher lives in.
        game.Open("Other", static _ => { }, LoadSceneMode.Additive);

        var switcher = game.Get<TestScript>();
        // Handlers are found by name, so they must stay public and take no parameters.
        typeof(TestScript).GetMethod(handler)!.Invoke(switcher, null);
        game.Step();

        Assert.Equal([expected], game.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void The_mover_waits_glides_with_ease_in_out_and_rests()
    {
        game.Open("Test", static scene =>
        {
            var target = scene.Add(new Node("Target"));
            target.Transform.Position = new Vector3(10, 4, 0);
            scene.Add(new Node("Mover")).AddComponent<Test_Move>().Target = target;
        });
        var mover = game.Get<Test_Move>();
        float X() => mover.Transform.Position.X;

        // The mover is still waiting during this half second, so it has not left the origin.
        game.StepSeconds(0.5f);
        Assert.Equal(0f, X(), 3);
        // Five of 20 s: (1 - 0.7071) / 2 is 0.146, so X is about 1.46 of 10. At half time the
        // curve gives exactly one half, hence 5 below.
        game.StepSeconds(5f); // a quarter of the move: sine ease-in-out is at (1 - cos(pi/4)) / 2
        Assert.Equal(10f * (1f - MathF.Cos(MathF.PI / 4f)) / 2f, X(), 1);
        game.StepSeconds(5f);
        Assert.Equal(5f, X(), 1);
        game.StepSeconds(10f);
        Assert.Equal(new Vector3(10, 4, 0), mover.Transform.Position);
        // The mover has arrived but is not done yet: it rests on the target for a while first, and
        // IsDone turns true within the next 3 s.
        Assert.False(mover.IsDone);

        game.StepSeconds(3f);
        Assert.True(mover.IsDone);
    }

    [Theory]
    [InlineData("Localization/English", true)]
    [InlineData("UI/button_orange", false)]
    [InlineData("Configs/Nothing", false)]
    public void Text_resources_come_from_the_game_resources_and_pictures_are_not_text(string path, bool found)
    {
        // A path that has no text, whether it names a picture or nothing, gives null instead of
        // throwing.
        Assert.Equal(found, Utils.GetFileTextFromResource(path) != null);
    }

    [Theory]
    [InlineData("Test", "Test2Button", "Test2")]
    [InlineData("Test2", "BootloaderButton", "Bootloader")]
    public void The_developer_scenes_switch_by_their_buttons(string start, string button, string expected)
    {
        // the real main scene needs the game's services; the switcher only needs its name
        game.Scenes.Register(BootloaderScene.Name, _ => { });
        Sumtopia.Dev.DevScenes.Register(game.Scenes);
        game.Load(start);
        game.Step();

        // Invokes the click handler directly, so neither layout nor hit testing plays a part.
        game.Get(button).GetComponent<Sumtopia.Engine.UI.Button>()!.OnClick.Invoke();
        game.Step();

        Assert.Equal([expected], game.Scenes.LoadedScenes.Select(s => s.Name));
    }
}
