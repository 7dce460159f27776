using System.Runtime.Serialization.Formatters.Binary;

namespace Corvane;

/// <summary>The binary formatter as a test oracle of the save format: what it writes and how it reads a stream.</summary>
public static class Formatter
{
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
}
