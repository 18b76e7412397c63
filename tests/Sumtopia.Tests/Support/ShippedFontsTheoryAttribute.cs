namespace Sumtopia.Tests.Support;

/// <summary>A theory over the shipped fonts, skipped (saying which file is missing) until they are in the tree.</summary>
public sealed class ShippedFontsTheoryAttribute : TheoryAttribute
{
    public static readonly string[] Files = ["Andika-Regular.ttf", "Andika-Bold.ttf", "Quicksand-Bold.ttf"];

    public ShippedFontsTheoryAttribute()
    {
        var missing = Files.Where(f => !File.Exists(Path.Combine(RepositoryFiles.FontsFolder, f))).ToList();
        if (missing.Count > 0)
            Skip = $"Shipped fonts not found in {RepositoryFiles.FontsFolder}: {string.Join(", ", missing)}";
    }
}
