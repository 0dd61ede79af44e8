namespace Fuzzing;

/// <summary>
/// Byte mutations in the manner of the coverage fuzzers (bit flips, interesting bytes, inserted, deleted
/// and repeated runs, splices of another seed, tokens of the format), driven only by the given random
/// source, so a run with the same seed makes the same inputs.
/// </summary>
public sealed class Mutator(System.Random random, byte[][] seeds, byte[][] tokens, int maxLength)
{
    static readonly byte[] InterestingBytes = [0x00, 0x01, 0x7F, 0x80, 0xFF, 0xFE, 0x20, 0x0A, 0x0D, (byte)'"', (byte)'\\', (byte)'{', (byte)'}',
                                                (byte)'[', (byte)']', (byte)',', (byte)':', (byte)'-', (byte)'.', (byte)'9', (byte)'e', (byte)'<', (byte)'>', (byte)'&'];

    // Numbers a text format's reader and its consumers must survive (the named floats are what the JSON dialect accepts).
    static readonly byte[][] InterestingNumbers = [.. new[] { "0", "-1", "1e39", "-1e39", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "2147483647",
        "-2147483648", "1e-45", "99999", "0.5", "-0.0", "100000000" }.Select(System.Text.Encoding.ASCII.GetBytes)];

    /// <summary>A seed with one to eight mutations (in one input of three, of its numbers only), at most maxLength bytes.</summary>
    public byte[] Next()
    {
        var data = new List<byte>(seeds[random.Next(seeds.Length)]);
        var steps = 1 + random.Next(8);
        // One input in three changes only numbers, so it stays well-formed and its values reach the consumers.
        var numbersOnly = random.Next(3) == 0;
        for (var s = 0; s < steps; s++)
        {
            if (numbersOnly) ReplaceNumber(data);
            else MutateOnce(data);
        }
        if (data.Count > maxLength) data.RemoveRange(maxLength, data.Count - maxLength);
        return [.. data];
    }

    // One number of a text (a run of digits, with its sign and fraction) replaced by an interesting one, so
    // the input stays well-formed and reaches the code behind the parser.
    void ReplaceNumber(List<byte> data)
    {
        var starts = new List<int>();
        for (var i = 0; i < data.Count; i++)
            if (IsDigit(data[i]) && (i == 0 || !IsNumberByte(data[i - 1]))) starts.Add(i);
        if (starts.Count == 0) return;
        var start = starts[random.Next(starts.Count)];
        if (start > 0 && data[start - 1] == (byte)'-') start--;
        var end = start + 1;
        while (end < data.Count && IsNumberByte(data[end])) end++;
        data.RemoveRange(start, end - start);
        data.InsertRange(start, InterestingNumbers[random.Next(InterestingNumbers.Length)]);
    }

    static bool IsDigit(byte b) => b is >= (byte)'0' and <= (byte)'9';
    static bool IsNumberByte(byte b) => IsDigit(b) || b is (byte)'.' or (byte)'e' or (byte)'E' or (byte)'+' or (byte)'-';

    void MutateOnce(List<byte> data)
    {
        var at = data.Count == 0 ? 0 : random.Next(data.Count);
        switch (random.Next(12))
        {
            case 10 or 11:
                ReplaceNumber(data);
                break;
            case 0 when data.Count > 0:
                data[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1 when data.Count > 0:
                data[at] = InterestingBytes[random.Next(InterestingBytes.Length)];
                break;
            case 2 when data.Count > 0:
                data[at] = (byte)random.Next(256);
                break;
            case 3:
                {
                    var run = new byte[1 + random.Next(8)];
                    random.NextBytes(run);
                    data.InsertRange(at, run);
                    break;
                }
            case 4 when data.Count > 0:
                data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(16)));
                break;
            case 5 when data.Count > 0:
                {
                    var length = Math.Min(data.Count - at, 1 + random.Next(32));
                    var copy = data.GetRange(at, length);
                    var times = 1 + random.Next(random.Next(4) == 0 ? 64 : 3);
                    var target = random.Next(data.Count + 1);
                    for (var t = 0; t < times; t++) data.InsertRange(target, copy);
                    break;
                }
            case 6:
                {
                    var other = seeds[random.Next(seeds.Length)];
                    if (other.Length == 0) break;
                    var from = random.Next(other.Length);
                    var length = Math.Min(other.Length - from, 1 + random.Next(64));
                    data.InsertRange(at, other.AsSpan(from, length).ToArray());
                    break;
                }
            case 7 when tokens.Length > 0:
                data.InsertRange(at, tokens[random.Next(tokens.Length)]);
                break;
            case 8 when tokens.Length > 0 && data.Count > 0:
                {
                    var token = tokens[random.Next(tokens.Length)];
                    data.RemoveRange(at, Math.Min(data.Count - at, token.Length));
                    data.InsertRange(at, token);
                    break;
                }
            case 9 when data.Count > 0:
                data.RemoveRange(at, data.Count - at); // truncated
                break;
        }
    }
}
