namespace Sumtopia.Platform.Names;

/// <summary>Short, friendly first names for bots: plain letters only, so every font has them and no separator can hide inside.</summary>
public static class FirstNames
{
    public static IReadOnlyList<string> All { get; } =
    [
        "Ada", "Alex", "Ali", "Amy", "Anna", "Ben", "Bella", "Bo", "Cara", "Chen", "Dan", "Dara", "Eli", "Ella", "Emma",
        "Finn", "Gia", "Hana", "Hugo", "Ian", "Ivy", "Jack", "Jade", "Kai", "Kim", "Lan", "Leo", "Lily", "Linh", "Lucy",
        "Mai", "Max", "Mia", "Milo", "Nam", "Nina", "Noah", "Omar", "Oli", "Pia", "Quinn", "Ravi", "Rosa", "Sam", "Sara",
        "Tam", "Theo", "Tom", "Uma", "Vy", "Will", "Yara", "Yuki", "Zoe",
    ];

    /// <summary>One name drawn with <paramref name="range"/> (min inclusive, max exclusive).</summary>
    public static string Pick(Func<int, int, int> range) => All[range(0, All.Count)];
}
