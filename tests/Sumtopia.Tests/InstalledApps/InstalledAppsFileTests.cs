/*
 * Checks the query that answers from a JSON file in a folder whether an app counts as installed. A
 * missing file means nothing is installed, while a file that is not an array of strings makes the
 * query throw.
 */
using Sumtopia.Platform.InstalledApps;

namespace Sumtopia.Tests.InstalledApps;

public sealed class InstalledAppsFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sumtopia-installed-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void without_the_file_nothing_is_installed()
    {
        Assert.False(new InstalledAppsFile(folder).CheckApps("app.sumtopia.speedysums"));
    }

    [Fact]
    public void the_file_is_read_again_on_every_query()
    {
        var query = new InstalledAppsFile(folder);
        query.Write(["app.a"]);
        Assert.True(query.CheckApps("app.a"));
        Assert.False(query.CheckApps("app.b"));

        // Written past the query object, so an answer kept in memory from the first read would be
        // wrong below.
        File.WriteAllText(query.FilePath, """["app.b"]""");

        Assert.False(query.CheckApps("app.a"));
        Assert.True(query.CheckApps("app.b"));
        Assert.True(query.IsBound);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"app.a": true}""")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void an_unreadable_file_makes_the_query_fail(string text)
    {
        // The four texts are broken JSON, an object, a null and an array of numbers; the last
        // three parse but have the wrong shape.
        var query = new InstalledAppsFile(folder);
        File.WriteAllText(query.FilePath, text);

        Assert.Throws<InstalledAppQueryException>(() => query.CheckApps("app.a"));
    }
}
