/*
 * Tests display components in a headless game: camera fitting, sprite and background scaling,
 * raycast filtering, the info label, the particle texture and skeleton clean-up. Most tests call
 * Screen to set the size and get an empty scene, add nodes with the component under test, step a
 * frame so that it starts, and read the result. Components built through Templates get their
 * references inside the template, before their first frame. The component's fields therefore have
 * to be set before the first Step.
 */
using System.Numerics;
using Sumtopia.Core;
using Sumtopia.Core.Screenfit;
using Sumtopia.Core.Ui;
using Sumtopia.Dev;
using Sumtopia.Engine;
using Sumtopia.Engine.Animation.Skeletal;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.UI;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Core.Ui;

[Collection(HeadlessHostCollection.Name)]
public sealed class DisplayComponentTests : IDisposable
{
    private readonly HeadlessGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The size is set before the scene exists, so that components already find it when they start.
    /// </summary>
    private Scene Screen(int width, int height)
    {
        game.Host.SetScreenSize(width, height);
        return game.EmptyScene("Display");
    }

    /// <summary>
    /// The size grows as the screen gets narrower than 16:9: 5 * 1.7778 / 1.3333 is 6.667 for 1024
    /// x 768. For 2560 x 1080 it is 5 * 1.7778 / 2.3704, or 3.75, which the minimum raises to 4.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 5f)]
    [InlineData(1024, 768, 6.6666665f)]
    [InlineData(2560, 1080, 4f)] // 3.75 clamped to the minimum
    public void Fit_screen_manager_sets_the_camera_size(int width, int height, float size)
    {
        var node = Screen(width, height).Add(new Node("Camera"));
        var camera = node.AddComponent<Camera>();
        var fit = node.AddComponent<FitScreenManager>();
        (fit.initialSize, fit.minSize, fit.maxSize) = (5f, 4f, 8f);
        game.Step();
        Assert.Equal(size, camera.OrthographicSize, 4);
    }

    [Fact]
    public void Components_without_their_camera_fail_alone_and_the_scene_goes_on()
    {
        var scene = Screen(1280, 720);
        scene.Add(new Node("NoCamera")).AddComponent<FitScreenManager>();
        scene.Add(new Node("NoCameraEither")).AddComponent<ScalingHelper>();
        // A second frame shows that the loop goes on after both failures; the count of two also
        // shows that neither error repeats on each frame.
        game.Step(2);
        Assert.Equal(2, game.Errors.Count(e => e.Contains("camera")));
    }

    [Theory]
    [InlineData(1920, 1080, 1.7777778f)]
    [InlineData(1080, 1080, 1f)] // not wider than tall: unchanged
    public void Scaling_helper_stretches_the_sprite_to_the_view_width(int width, int height, float scaleX)
    {
        var scene = Screen(width, height);
        var camera = scene.Add(new Node("Camera")).AddComponent<Camera>();
        // An orthographic size is half the view height, so the view is 10 units high and, at 1920
        // x 1080, 17.78 wide. Over a sprite 10 units wide that gives a scale of 1.7778.
        camera.OrthographicSize = 5f;
        var node = scene.Add(new Node("Sky"));
        var renderer = node.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.FromTexture(Texture.SolidColor(Color.White, 100), pixelsPerUnit: 10f); // 10 units wide
        // Y starts at 2 so that the check below can tell an untouched height from one reset to 1
        // or scaled along with X.
        node.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        node.AddComponent<ScalingHelper>().cam = camera;
        game.Step();
        Assert.Equal(scaleX, node.Transform.LocalScale.X, 4);
        Assert.Equal(2f, node.Transform.LocalScale.Y);
    }

    [Theory]
    [InlineData(1280, 1f)]
    [InlineData(1920, 1.5f)]
    public void Backgrounds_follow_the_screen(int width, float scale)
    {
        // The height stays at 720 in both cases, so the width alone drives the scale: 1920 / 1280
        // is 1.5.
        var scene = Screen(width, 720);
        var bg = scene.Add(new Node("Bg", new RectTransform()));
        var image = bg.AddComponent<Image>();
        bg.AddComponent<TestScaleCanvas>().bg = image;
        var fill = scene.Add(new Node("Fill", new RectTransform()));
        fill.AddComponent<BackgroundImageFitAll>();
        game.Step();
        // The background scales evenly on all axes, while the fill keeps its scale out of it and
        // takes the screen's size as its own.
        Assert.Equal(new Vector3(scale), bg.Transform.LocalScale);
        Assert.Equal(new Vector2(width, 720), ((RectTransform)fill.Transform).SizeDelta);
    }

    [Fact]
    public void Raycast_filter_accepts_only_while_active_in_the_hierarchy()
    {
        var scene = Screen(1280, 720);
        var parent = scene.Add(new Node("Parent"));
        var child = new Node("Child");
        child.SetParent(parent, false);
        var filter = child.AddComponent<IgnoreUiRaycastWhenInactive>();
        game.Step();
        // A point far outside the screen and no camera still pass, so the answer depends on the
        // active state and not on position.
        Assert.True(filter.IsRaycastLocationValid(new Vector2(-5000, 9000), null));
        // Only the parent is switched off. The child's own flag stays on, so the filter has to
        // look at the whole hierarchy.
        parent.SetActive(false);
        Assert.False(filter.IsRaycastLocationValid(Vector2.Zero, null));
    }

    [Fact]
    public void Game_info_shows_the_version_then_the_region()
    {
        Screen(1280, 720);
        // The label is assigned inside the template, because the component writes the version to
        // it when it starts.
        Templates.Register("TestInfo", () =>
        {
            var node = new Node("Info", new RectTransform());
            node.AddComponent<GameInfoManager>().infoText = node.AddComponent<Label>();
            return node;
        });
        var info = Templates.Instantiate<GameInfoManager>("TestInfo");
        game.Step();
        Assert.Same(info, GameInfoManager.instance);
        Assert.Matches(@"^Version: \d", info.infoText!.Text);
        // The region replaces the version in the same label; the two are not shown together.
        info.ShowRegion("asia");
        Assert.Equal("Region: asia", info.infoText.Text);
    }

    [Fact]
    public void Render_particles_into_a_texture_shown_by_the_image()
    {
        Screen(1280, 720);
        Templates.Register("TestParticles", () =>
        {
            var node = new Node("Particles", new RectTransform());
            node.AddComponent<Camera>();
            // Camera, effect and image share one node, and the camera is not assigned by hand: the
            // effect has to find it there.
            node.AddComponent<RenderParticlesEffect>().targetImage = node.AddComponent<RawImage>();
            return node;
        });
        var effect = Templates.Instantiate<RenderParticlesEffect>("TestParticles");
        var camera = effect.GetComponent<Camera>();
        game.Step();
        Assert.Same(camera, effect.particlesCamera);
        // One texture links the two ends: the camera draws into it and the image shows it. Two
        // separate textures would leave the image empty.
        Assert.Same(effect.renderTexture, camera!.TargetTexture);
        Assert.Same(effect.renderTexture, effect.targetImage!.Texture);
        var texture = effect.renderTexture!;
        Assert.Equal((256, 256, 32), (texture.Width, texture.Height, texture.DepthBits));
    }

    /// <summary>
    /// Where the skeleton's texture comes from: the atlas page, the mainTexture field, nowhere
    /// although a skeleton exists, or no SkeletonAnimation on the node at all.
    /// </summary>
    public enum SkeletonTexture { OnThePage, SetByHand, None, NoSkeleton }

    [Theory]
    [InlineData(SkeletonTexture.OnThePage)]
    [InlineData(SkeletonTexture.SetByHand)]
    [InlineData(SkeletonTexture.None)]
    [InlineData(SkeletonTexture.NoSkeleton)]
    public void A_skeleton_frees_its_texture_with_its_object_and_one_without_a_texture_is_destroyed_quietly(SkeletonTexture kind)
    {
        var scene = Screen(1280, 720);
        // Both textures exist in every case, so the test can also check that the one not chosen is
        // left alone.
        var page = new Texture(16, 16, name: "page");
        var byHand = new Texture(16, 16, name: "by hand");
        var node = scene.Add(new Node("Figure"));
        if (kind != SkeletonTexture.NoSkeleton)
        {
            const string atlas = "page figure.png 16 16\nregion body 0 0 16 16";
            const string json = """{ "format": "sumtopia-skeleton", "version": 1, "name": "figure", "bones": [ { "name": "root" } ] }""";
            node.AddComponent<SkeletonAnimation>().SkeletonData = SkeletonLoader.Load(atlas, kind == SkeletonTexture.None ? null : page, json);
        }
        var freer = node.AddComponent<SkeletonAutoDestroy>();
        // The skeleton still has its page texture here, so this case shows that a texture set by
        // hand wins and the page survives.
        if (kind == SkeletonTexture.SetByHand) freer.mainTexture = byHand;
        // Lets the component start before its node is destroyed; the destruction itself is checked
        // a frame later.
        game.Step();

        Node.Destroy(node);
        game.Step();

        Assert.True(node.IsDestroyed);
        Assert.Empty(game.Errors);
        // At most one texture is disposed: the page only when the skeleton supplied it, the other
        // only when it was set by hand. In the last two cases both stay alive and no error is
        // logged.
        Assert.Equal(kind == SkeletonTexture.OnThePage, page.IsDisposed);
        Assert.Equal(kind == SkeletonTexture.SetByHand, byHand.IsDisposed);
    }
}
