using System.Runtime.Serialization.Formatters.Binary;

namespace HawkRun.Tests.Save;

/// <summary>The standard .NET binary formatter, the reference for the save file's format. Tests only: it is unsafe on untrusted input.</summary>
internal static class StandardFormatter
{
#pragma warning disable SYSLIB0011
    public static byte[] Serialize(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    public static object Deserialize(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        return new BinaryFormatter().Deserialize(stream);
    }
#pragma warning restore SYSLIB0011
}
