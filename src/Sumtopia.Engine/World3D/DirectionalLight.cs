using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.World3D;

/// <summary>Sunlight along the node's +z; lit meshes take ambient plus this light on the faces turned to it.</summary>
public sealed class DirectionalLight : Behaviour
{
    private static readonly List<DirectionalLight> Live = [];

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Kept for scenes that switch shadows off; shadows are not drawn.</summary>
    public bool Shadows { get; set; }

    /// <summary>The direction the light travels, in the world.</summary>
    public Vector3 Direction => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Transform.Rotation));

    public static IReadOnlyList<DirectionalLight> All => Live;

    protected override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);

    protected override void OnDestroy() => Live.Remove(this);

    /// <summary>The light a face with this normal receives from ambient and every light.</summary>
    public static Color LightFor(Vector3 normal)
    {
        var c = RenderSettings.AmbientLight;
        float r = c.R, g = c.G, b = c.B;
        foreach (var light in Live)
        {
            var k = MathF.Max(0f, Vector3.Dot(normal, -light.Direction)) * light.Intensity;
            r += light.Color.R * k;
            g += light.Color.G * k;
            b += light.Color.B * k;
        }
        return new Color(MathF.Min(r, 1f), MathF.Min(g, 1f), MathF.Min(b, 1f), 1f);
    }
}
