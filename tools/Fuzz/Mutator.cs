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

    /// <summary>A seed with one to eight mutations, at most maxLength bytes.</summary>
    public byte[] Next()
    {
        var data = new List<byte>(seeds[random.Next(seeds.Length)]);
        var steps = 1 + random.Next(8);
        for (var s = 0; s < steps; s++) MutateOnce(data);
        if (data.Count > maxLength) data.RemoveRange(maxLength, data.Count - maxLength);
        return [.. data];
    }

    void MutateOnce(List<byte> data)
    {
        var at = data.Count == 0 ? 0 : random.Next(data.Count);
        switch (random.Next(10))
        {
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
