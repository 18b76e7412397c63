Console.WriteLine("Sumtopia benchmarks: nothing here yet.");
