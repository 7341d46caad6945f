namespace Platform.Audio;

/// <summary>
/// Sound as float samples in -1..1, interleaved by channel. Positions and lengths "in samples" count
/// sample frames, one value per channel, as an audio source's <c>TimeSamples</c> does.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
    }

    public string Name { get; }
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames.</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>The interleaved samples, for backends that hand them to a sound device.</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>Makes a clip from interleaved samples, which are copied.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 to 8 channels.");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip's frequency lies between 1000 and 192000 samples per second.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}': {samples.Length} values do not split into whole frames of {channels} channels.", nameof(samples));
        return new AudioClip(name, (float[])samples.Clone(), channels, frequency);
    }

    /// <summary>
    /// Copies interleaved samples starting at frame <paramref name="offsetSamples"/> into
    /// <paramref name="buffer"/>, filling it as far as the clip goes; the rest of the buffer is set to 0.
    /// Returns the number of values copied from the clip.
    /// </summary>
    public int GetData(float[] buffer, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        return GetData(buffer.AsSpan(), offsetSamples);
    }

    public int GetData(Span<float> buffer, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > Samples)
            throw new ArgumentOutOfRangeException(nameof(offsetSamples), offsetSamples, $"Clip '{Name}' has {Samples} sample frames; read from 0 to {Samples}.");
        int start = offsetSamples * Channels;
        int count = Math.Min(buffer.Length, _data.Length - start);
        _data.AsSpan(start, count).CopyTo(buffer);
        buffer[count..].Clear();
        return count;
    }

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}
