using System.Reflection;
using Sumtopia.Bench;

// Each benchmark is a class implementing IBenchmark; run one by name:
//   dotnet run -c Release --project bench/Sumtopia.Bench -- NAME [args]
var benchmarks = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || benchmarks.All(b => b.Name != args[0]))
{
    Console.WriteLine("usage: Sumtopia.Bench NAME [args]");
    foreach (var b in benchmarks) Console.WriteLine($"  {b.Name,-16} {b.Description}");
    return args.Length == 0 ? 0 : 2;
}

var chosen = benchmarks.First(b => b.Name == args[0]);
return await chosen.RunAsync(args[1..]);
