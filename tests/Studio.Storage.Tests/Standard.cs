/*
 * Runs BinaryFormatter over memory streams, giving the tests a second, independent reader and
 * writer of the same format.
 */
using System.Runtime.Serialization.Formatters.Binary;

namespace Studio.Storage.Tests;

/// <summary>The standard .NET MS-NRBF serialiser, on the classes of <c>StandardRecords.cs</c>.</summary>
internal static class Standard
{
    public static byte[] Serialize(object graph)
    {
#pragma warning disable SYSLIB0011
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    public static object Deserialize(byte[] blob)
    {
        using var stream = new MemoryStream(blob);
        // Without a binder, types would be looked up by the assembly names written in the blob.
        return new BinaryFormatter { Binder = new AnyLibraryBinder() }.Deserialize(stream);
#pragma warning restore SYSLIB0011
    }
}
