// The fuzz harnesses' long run: every harness (or the ones named) with INPUTS mutated inputs from a fixed seed.
//   dotnet run -c Release --project tools/Fuzz -- [INPUTS] [--seed N] [--only NAME]
// Exit code 0 when no input crashed, hung or blew up the memory; 1 otherwise (the first failing inputs
// are printed in base64); 2 for a bad command line.
using Engine;
using Fuzzing;

var inputs = 10_000;
var seed = 1;
string? only = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], out seed)) continue;
    if (args[i] == "--only" && i + 1 < args.Length) { only = args[++i]; continue; }
    if (int.TryParse(args[i], out inputs) && inputs > 0) continue;
    Console.Error.WriteLine("usage: Fuzz [INPUTS (a whole number above 0)] [--seed N] [--only NAME]");
    return 2;
}

var work = Path.Combine(Path.GetTempPath(), "quillmere-fuzz-" + Guid.NewGuid().ToString("N"));
using var quiet = new QuietLog(); // the documented errors are logged; keep them off the console
var failed = false;
try
{
    foreach (var harness in Harnesses.All(work))
    {
        if (only is not null && !harness.Name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
        var report = FuzzRunner.Run(harness, inputs, seed);
        Console.WriteLine(report);
        foreach (var finding in report.Findings)
            Console.WriteLine($"  {finding.Kind}: {finding.Message.Split('\n')[0]}\n    input (base64): {finding.InputBase64}");
        failed |= !report.Passed;
    }
}
finally
{
    try { Directory.Delete(work, recursive: true); } catch (IOException) { }
}
return failed ? 1 : 0;
