/*
 * Produces damaged save files from a corpus of good ones. Next copies a random corpus file into a
 * list and passes it to Mutate one to four times, so damage can pile up in one input. Every choice
 * comes from the single seeded generator, so adding, removing or reordering a draw changes the
 * later inputs for a given seed.
 */
namespace Bench.Save;

/// <summary>
/// Seeded mutations of save files for fuzzing the reader: bit flips, boundary bytes and ints, cuts, insertions,
/// deletions, repeated ranges and splices between files. The same seed gives the same inputs.
/// </summary>
public sealed class SaveFileMutator
{
    private static readonly byte[] BoundaryBytes = [0x00, 0x01, 0x7F, 0x80, 0xFE, 0xFF, 0x09, 0x0A, 0x0B, 0x0D, 0x0E];

    private static readonly int[] BoundaryInts =
        [0, 1, -1, 2, 255, 256, 1 << 20, (1 << 20) + 1, 100_000_000, int.MaxValue, int.MinValue, 0x7FFFFFC7];

    private readonly Random _random;
    private readonly byte[][] _corpus;

    public SaveFileMutator(int seed, IReadOnlyList<byte[]> corpus)
    {
        if (corpus.Count == 0) throw new ArgumentException("Give the mutator at least one file to start from.", nameof(corpus));
        _random = new Random(seed);
        // Only the outer array is copied. The files themselves stay shared with the caller, and
        // Next mutates copies of them.
        _corpus = corpus.ToArray();
    }

    public byte[] Next()
    {
        var bytes = new List<byte>(_corpus[_random.Next(_corpus.Length)]);
        int mutations = 1 + _random.Next(4);
        for (int i = 0; i < mutations; i++) Mutate(bytes);
        return bytes.ToArray();
    }

    private void Mutate(List<byte> bytes)
    {
        // An earlier cut at position 0 can empty the list, and the cases below need a byte to
        // index.
        if (bytes.Count == 0)
        {
            bytes.Add(BoundaryBytes[_random.Next(BoundaryBytes.Length)]);
            return;
        }
        int at = _random.Next(bytes.Count);
        switch (_random.Next(8))
        {
            case 0:
                bytes[at] ^= (byte)(1 << _random.Next(8));
                break;
            case 1:
                bytes[at] = BoundaryBytes[_random.Next(BoundaryBytes.Length)];
                break;
            case 2:
                var value = BitConverter.GetBytes(BoundaryInts[_random.Next(BoundaryInts.Length)]);
                // Overwrites in place without growing the file, so an int placed two bytes before
                // the end writes only its first two bytes.
                for (int i = 0; i < value.Length && at + i < bytes.Count; i++) bytes[at + i] = value[i];
                break;
            case 3:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 4:
                var inserted = new byte[1 + _random.Next(8)];
                _random.NextBytes(inserted);
                bytes.InsertRange(at, inserted);
                break;
            case 5:
                bytes.RemoveRange(at, Math.Min(1 + _random.Next(16), bytes.Count - at));
                break;
            case 6:
                int length = Math.Min(1 + _random.Next(32), bytes.Count - at);
                // GetRange copies first, so the insertion point may lie inside the repeated range.
                bytes.InsertRange(_random.Next(bytes.Count), bytes.GetRange(at, length));
                break;
            default:
                var other = _corpus[_random.Next(_corpus.Length)];
                if (other.Length == 0) break;
                int from = _random.Next(other.Length);
                // Keeps the first part of this file and continues with 1 to 64 bytes from a random
                // place in a corpus file, which may be the same one. From offset 30 of a 50-byte
                // file, at most 20 bytes follow.
                bytes.RemoveRange(at, bytes.Count - at);
                bytes.AddRange(other.AsSpan(from, Math.Min(other.Length - from, 1 + _random.Next(64))).ToArray());
                break;
        }
    }
}
