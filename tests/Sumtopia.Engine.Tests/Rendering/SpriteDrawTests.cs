/*
 * Checks that sprites with equal sorting order are drawn from the farthest to the nearest, and
 * that drawing an unchanged scene allocates no memory.
 */
using System.Numerics;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;

namespace Sumtopia.Engine.Tests.Rendering;

public class SpriteDrawTests
{
    [Fact]
    public void Sprites_of_one_order_draw_far_to_near_and_a_steady_frame_allocates_nothing()
    {
        using var game = new HeadlessGame();
        game.EmptyScene();
        new Node("Camera").AddComponent<Camera>().Transform.LocalPosition = new Vector3(0, 0, -10);
        var textures = new List<Texture>();
        // With the camera at z -10 the distances are 5, 15 and 10, so creation order differs from
        // the expected drawing order.
        foreach (var z in new[] { -5f, 5f, 0f })
        {
            var texture = Texture.SolidColor(Color.White, name: $"z{z}");
            textures.Add(texture);
            var sprite = new Node($"z{z}").AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.FromTexture(texture);
            sprite.Transform.LocalPosition = new Vector3(0, 0, z);
        }
        game.Step();
        var backend = (NullRenderBackend)game.Presentation().Backend;
        backend.Record = true;
        game.Step();
        Assert.Equal(["z5", "z0", "z-5"], backend.Quads.Select(q => q.Texture!.Name));
        backend.Record = false;

        // Taken after two full steps and with recording off, so first-use allocations and the
        // recorder's own are not counted. The counter covers this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            backend.BeginFrame();
            RenderCameras.Draw(backend);
            backend.EndFrame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
