/*
 * Runs each fuzz harness briefly under xUnit and checks the runner itself against a harness built
 * to fail. Names supplies one theory case per harness; the test looks the harness up again by
 * name, runs it on mutated inputs and prints the report before asserting, so a failing run still
 * shows inputs that can be replayed.
 */
using Fuzzing;
using Xunit.Abstractions;

namespace Game.Tests;

// A short run of every fuzz harness (the long one is `dotnet run -c Release --project tools/Fuzz -- 10000`).
// The harnesses log thousands of documented errors through the process-wide log, so they run alone.
[CollectionDefinition(nameof(FuzzTests), DisableParallelization = true)]
public sealed class FuzzCollection;

[Collection(nameof(FuzzTests))]
public sealed class FuzzTests(ITestOutputHelper output) : IDisposable
{
    const int Inputs = 300;
    /// <summary>
    /// A fixed seed is passed to the runner on each run, so a failure is not tied to a random
    /// start.
    /// </summary>
    const int Seed = 1;

    /// <summary>
    /// xUnit creates a new instance for each case, so each one gets a folder of its own.
    /// </summary>
    readonly string work = Path.Combine(Path.GetTempPath(), "quillmere-fuzz-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A harness may never create the folder. The resulting DirectoryNotFoundException is an
        // IOException, so clean-up does not fail the test.
        try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Only the names are taken from these harnesses, which is why the path can be a dummy. Names
    /// must be unique, or Single in the test throws.
    /// </summary>
    public static TheoryData<string> Names => [.. Harnesses.All(Path.Combine(Path.GetTempPath(), "quillmere-fuzz-never-written")).Select(h => h.Name)];

    [Theory]
    [MemberData(nameof(Names))]
    public void Mutated_inputs_meet_only_the_documented_errors_without_hangs_or_memory_blow_ups(string name)
    {
        var harness = Harnesses.All(work).Single(h => h.Name == name);
        using var quiet = new QuietLog();

        var report = FuzzRunner.Run(harness, Inputs, Seed);

        output.WriteLine(report.ToString());
        foreach (var finding in report.Findings) output.WriteLine($"{finding.Kind}: {finding.Message}\n  input (base64): {finding.InputBase64}");
        Assert.True(report.Passed, string.Join("\n", report.Findings.Select(f => $"{f.Kind}: {f.Message.Split('\n')[0]} (input {f.InputBase64})")));
        Assert.Equal(Inputs, report.Inputs);
        Assert.True(report.Accepted > 0, "no input was taken as valid: the mutations never reach past the first check");
    }
}

public sealed class FuzzRunnerTests
{
    [Fact]
    public void An_exception_or_a_memory_blow_up_is_counted_and_its_input_kept_to_replay()
    {
        var harness = new FuzzHarness
        {
            Name = "faulty",
            Seeds = ["abc"u8.ToArray()],
            AllocationLimit = _ => 1024 * 1024,
            Target = input =>
            {
                // Input length picks the outcome: a multiple of 3 throws, remainder 1 allocates 4
                // MiB against the 1 MiB limit, and remainder 2 is accepted. The three-byte seed
                // crashes as it stands, so mutations must change the length to reach the other
                // cases.
                if (input.Length % 3 == 0) throw new IndexOutOfRangeException("boom");
                if (input.Length % 3 == 1) GC.KeepAlive(new byte[4 * 1024 * 1024]);
                return true;
            },
        };

        var report = FuzzRunner.Run(harness, 200, 1);

        Assert.False(report.Passed);
        Assert.True(report.Crashes > 0);
        Assert.True(report.MemoryBlowUps > 0);
        // Decoding the stored input and checking its length shows that it is the input that caused
        // the crash.
        Assert.Contains(report.Findings, f => f.Kind == "crash" && f.Message.Contains("boom") && Convert.FromBase64String(f.InputBase64).Length % 3 == 0);
    }
}
