/*
 * Checks Node.Find on a small tree of Root, Panel and Ok, both for what a path finds and for what
 * the lookup allocates.
 */
namespace Sumtopia.Engine.Tests;

public sealed class NodeFindTests
{
    /// <summary>
    /// Names must match whole, so "Pan" does not find Panel, and the search does not go deeper by
    /// itself, so "Ok" alone finds nothing. An empty path gives the node itself.
    /// </summary>
    [Theory]
    [InlineData("Panel/Ok", "Ok")]
    [InlineData("/Panel//Ok/", "Ok")]
    [InlineData("Panel", "Panel")]
    [InlineData("", "Root")]
    [InlineData("Panel/Okay", null)]
    [InlineData("Pan/Ok", null)]
    [InlineData("Ok", null)]
    public void a_path_names_one_child_per_segment_and_empty_segments_are_skipped(string path, string? found)
    {
        using var game = new Testing.HeadlessGame();
        var root = new Node("Root");
        var panel = new Node("Panel");
        panel.SetParent(root, false);
        new Node("Ok").SetParent(panel, false);
        Assert.Equal(found, root.Find(path)?.Name);
    }

    [Fact]
    public void a_path_lookup_allocates_nothing()
    {
        using var game = new Testing.HeadlessGame();
        var root = new Node("Root");
        var panel = new Node("Panel");
        panel.SetParent(root, false);
        new Node("Ok").SetParent(panel, false);
        // A first call gets one-time work, such as compiling the method, out of the way before
        // measuring.
        root.Find("Panel/Ok");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) root.Find("Panel/Ok");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
