using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>Builds skeleton data from its three parts: the atlas text, the page texture and the skeleton JSON.</summary>
public static class SkeletonLoader
{
    public static SkeletonData Load(string atlasText, Texture? page, string skeletonJson, float scale = 1f) =>
        SkeletonJson.Read(skeletonJson, SkeletonAtlas.Parse(atlasText, page), scale);

    /// <summary>From files: NAME.png, NAME.atlas.txt and NAME.json side by side (<paramref name="basePath"/> without extension).</summary>
    public static SkeletonData LoadFiles(string basePath, float scale = 1f)
    {
        var png = basePath + ".png";
        var atlas = basePath + ".atlas.txt";
        var json = basePath + ".json";
        foreach (var f in new[] { png, atlas, json })
            if (!File.Exists(f)) throw new FileNotFoundException($"skeleton part missing: {f}", f);
        var texture = ImageDecoder.Load(png);
        texture.Name = Path.GetFileNameWithoutExtension(basePath);
        return Load(File.ReadAllText(atlas), texture, File.ReadAllText(json), scale);
    }

    /// <summary>From the shipped resources: texture PATH.png, atlas text PATH.atlas(.txt) and skeleton text PATH(.json).</summary>
    public static SkeletonData LoadResource(string path, float scale = 1f)
    {
        var png = Path.Combine(Resources.Root, path + ".png");
        Texture? texture = null;
        if (File.Exists(png)) texture = ImageDecoder.Load(png);
        else Log.Warning($"skeleton '{path}': no page texture {png}; it draws nothing");
        return Load(Resources.LoadText(path + ".atlas"), texture, Resources.LoadText(path), scale);
    }
}
