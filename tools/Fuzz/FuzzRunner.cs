// FuzzRunner: runs a fixed number of mutated inputs of one harness from a fixed seed.
// Contract: an input fails when its target throws (any exception: the targets' documented errors are
// results, never exceptions), runs longer than the hang limit, or allocates more than the harness allows;
// the report counts each kind and keeps the first few failing inputs in base64 to replay.
// Key decision: every input runs on a thread of its own, so a hang is seen and left behind rather than
// stopping the run; after a hang the harness stops, since its state can no longer be trusted.
using System.Diagnostics;

namespace Fuzzing;

public sealed record FuzzFinding(string Kind, string Message, string InputBase64);

public sealed record FuzzReport(string Harness, int Inputs, int Accepted, int Crashes, int Hangs, int MemoryBlowUps, TimeSpan Elapsed, IReadOnlyList<FuzzFinding> Findings)
{
    public bool Passed => Crashes == 0 && Hangs == 0 && MemoryBlowUps == 0;

    public override string ToString() =>
        $"{Harness,-24} {Inputs,7} inputs ({Accepted} taken as valid), {Crashes} crashes, {Hangs} hangs, {MemoryBlowUps} memory blow-ups, {Elapsed.TotalSeconds:F1} s";
}

public static class FuzzRunner
{
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(5);
    const int FindingsKept = 5;

    public static FuzzReport Run(FuzzHarness harness, int inputs, int seed)
    {
        var random = new System.Random(HashCode(harness.Name) ^ seed);
        var mutator = new Mutator(random, harness.Seeds, harness.Tokens, harness.MaxLength);
        var findings = new List<FuzzFinding>();
        int crashes = 0, hangs = 0, blowUps = 0, done = 0, accepted = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            for (; done < inputs; done++)
            {
                var input = harness.Generate is not null && random.Next(4) == 0 ? harness.Generate(random) : mutator.Next();
                if (harness.Repair is not null && random.Next(2) == 0) input = harness.Repair(random, input);

                Exception? thrown = null;
                long allocated = 0;
                var valid = false;
                var worker = new Thread(() =>
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    try { valid = harness.Target(input); }
                    catch (Exception e) { thrown = e; }
                    allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                }, maxStackSize: 16 * 1024 * 1024) { IsBackground = true, Name = "fuzz " + harness.Name };
                worker.Start();
                if (!worker.Join(HangLimit))
                {
                    hangs++;
                    Keep("hang", $"no result after {HangLimit.TotalSeconds} s", input);
                    done++;
                    break;
                }
                if (valid) accepted++;
                if (thrown is not null)
                {
                    crashes++;
                    Keep(thrown is FuzzFailure ? "wrong result" : "crash", thrown.ToString(), input);
                }
                else if (allocated > harness.AllocationLimit(input.Length))
                {
                    blowUps++;
                    Keep("memory", $"{allocated:N0} bytes allocated for {input.Length} bytes of input", input);
                }
            }
        }
        finally
        {
            harness.Cleanup?.Invoke();
        }
        return new FuzzReport(harness.Name, done, accepted, crashes, hangs, blowUps, clock.Elapsed, findings);

        void Keep(string kind, string message, byte[] input)
        {
            if (findings.Count < FindingsKept) findings.Add(new FuzzFinding(kind, message, Convert.ToBase64String(input)));
        }
    }

    // string.GetHashCode differs between runs; the seed of a harness must not.
    static int HashCode(string text)
    {
        var hash = 17;
        foreach (var c in text) hash = hash * 31 + c;
        return hash;
    }
}
