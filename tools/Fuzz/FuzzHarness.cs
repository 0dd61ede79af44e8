namespace Fuzzing;

/// <summary>
/// One input format under fuzzing: its seeds (valid inputs), the tokens its mutations insert, an optional
/// repair after mutating (a PNG's CRCs, so mutations reach past the checksum), and the target, which
/// throws <see cref="FuzzFailure"/> when the outcome is wrong in a way that is not an exception of its own.
/// </summary>
public sealed class FuzzHarness
{
    public required string Name { get; init; }
    public required byte[][] Seeds { get; init; }
    public byte[][] Tokens { get; init; } = [];
    public int MaxLength { get; init; } = 64 * 1024;
    public Func<System.Random, byte[], byte[]>? Repair { get; init; }
    /// <summary>Extra inputs made from scratch rather than by mutation (one in four, when given).</summary>
    public Func<System.Random, byte[]>? Generate { get; init; }
    /// <summary>Runs the input; true when the code took it as valid, false when it met it with its documented error or fallback.</summary>
    public required Func<byte[], bool> Target { get; init; }
    /// <summary>The most an input of this length may allocate before it counts as a memory blow-up.</summary>
    public Func<int, long> AllocationLimit { get; init; } = length => 16L * 1024 * 1024 + 256L * length;
    public Action? Cleanup { get; init; }
}

/// <summary>The target's own verdict that an outcome was wrong (a missing fallback, a value that breaks its contract).</summary>
public sealed class FuzzFailure(string message) : Exception(message);
