using HawkRun.Save;

namespace Bench.Save;

/// <summary>
/// Feeds mutated files to the reader and counts what happened. An input passes when the reader either returns a
/// store that survives a write and read back unchanged, or refuses it with <see cref="SaveFileFormatException"/> of its
/// own or wrapping one of the decoder's format errors. Anything else is a failure, kept with its input: also a
/// format exception wrapping an argument, invalid-operation or key-not-found exception, which is what a fault of the
/// reader's own code (a bad index, a missing member looked up) throws, and which the wrapper would otherwise hide.
/// </summary>
public sealed class SaveFuzzRun
{
    public int Inputs { get; private set; }
    public int Accepted { get; private set; }
    public int Refused { get; private set; }

    /// <summary>Accepted inputs that the layout reader read (each checked against the decoder).</summary>
    public int CanonicalReads { get; private set; }
    public Dictionary<string, int> RefusalCauses { get; } = new();
    public List<(byte[] Input, Exception Error)> Failures { get; } = new();

    public void Run(int seed, int inputs)
    {
        var mutator = new SaveFileMutator(seed, SaveFileCorpus.Build());
        for (int i = 0; i < inputs; i++) Feed(mutator.Next());
    }

    public void Feed(byte[] input)
    {
        Inputs++;
        if (!LayoutReaderAgrees(input)) return;
        try
        {
            var state = SerializatorBinary.Read(input);
            var again = SerializatorBinary.Read(SaveFileCorpus.Write(state));
            if (!Same(again, state))
                throw new InvalidOperationException("an accepted file did not survive a write and read back");
            Accepted++;
        }
        catch (SaveFileFormatException refused) when (IsFormatRefusal(refused))
        {
            Refused++;
            string cause = refused.InnerException?.GetType().Name ?? "shape check";
            RefusalCauses[cause] = RefusalCauses.GetValueOrDefault(cause) + 1;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Failures.Add((input, e));
        }
    }

    // What the layout reader accepts must read the same through the decoder, which must accept it too.
    private bool LayoutReaderAgrees(byte[] input)
    {
        if (!CanonicalSaveReader.TryRead(input, out var canonical)) return true;
        try
        {
            var decoded = SaveStreamReader.ReadWithDecoder(input);
            if (decoded.items.Capacity == canonical.items.Capacity && Same(decoded, canonical))
            {
                CanonicalReads++;
                return true;
            }
            Failures.Add((input, new InvalidOperationException("the layout reader read a file otherwise than the decoder")));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Failures.Add((input, new InvalidOperationException("the layout reader accepted a file the decoder refuses", e)));
        }
        return false;
    }

    private static bool Same(DataState a, DataState b) =>
        a.items.Select(e => (e.Key, e.Value)).SequenceEqual(b.items.Select(e => (e.Key, e.Value)));

    // The decoder reports a damaged stream with these: its format error, a record kind it does not read, a stream
    // cut short or a string length it cannot use (I/O errors, read from memory), text that is not UTF-8.
    private static bool IsFormatRefusal(SaveFileFormatException refused) => refused.InnerException is null
        or System.Runtime.Serialization.SerializationException or NotSupportedException or IOException
        or System.Text.DecoderFallbackException;
}
