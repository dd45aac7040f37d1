using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using System.Reflection;

namespace Wingrush.Engine;

/// <summary>Two members of a stream's object that name the same array record.</summary>
public readonly record struct NrbfSharedArray(string Member, string SameAs);

/// <summary>
/// Reads one object of a plain class from an [MS-NRBF] stream with System.Formats.Nrbf, filling
/// the public instance fields of a new T by member name (so member order in the stream doesn't
/// matter; member references are resolved by object id, arrays keep their stored lengths).
/// Every fault of the input, whatever the decoder or the member getters throw, comes out as one
/// <see cref="InvalidDataException"/> with a readable reason.
/// </summary>
public static class NrbfReader
{
    private const byte RecordLibrary = 12;
    private const int HeaderLength = 17;

    /// <summary>Stands in for the stream's library names, which are read but never interpreted.</summary>
    private const string NeutralLibraryName = "Library";

    /// <param name="className">The class name the stream must hold (the library name is not checked).</param>
    public static T ReadObject<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(byte[] payload, string className) where T : class, new() =>
        ReadObject<T>(payload, className, out _);

    /// <param name="shared">
    /// Array members that named an array record an earlier member named too. Each field still gets
    /// its own copy; the caller decides whether the values fit both.
    /// </param>
    public static T ReadObject<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(byte[] payload, string className, out IReadOnlyList<NrbfSharedArray> shared) where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(payload);
        ArgumentException.ThrowIfNullOrEmpty(className);
        var sharing = new List<NrbfSharedArray>();
        shared = sharing;
        try
        {
            using var ms = new MemoryStream(WithNeutralLibraryNames(payload), writable: false);
            var root = NrbfDecoder.Decode(ms, leaveOpen: true);
            if (root is not ClassRecord record)
                throw new InvalidDataException($"the stream holds a {root.RecordType} record, not an object of class '{className}'");
            string found = record.TypeName.FullName;
            if (!string.Equals(found, className, StringComparison.Ordinal))
                throw new InvalidDataException($"the stream holds an object of class '{found}', not '{className}'");

            var result = new T();
            var arrayOwners = new Dictionary<SerializationRecordId, string>();
            foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!record.HasMember(field.Name))
                    throw new InvalidDataException($"member '{field.Name}' is missing");
                field.SetValue(result, ReadMember(record, field.Name, field.FieldType, arrayOwners, sharing));
            }
            return result;
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e)
        {
            // The decoder and the getters throw several kinds on bad input (serialization, format,
            // end of stream, not supported, argument, overflow, a refused huge allocation...);
            // to the caller they all mean the same.
            throw new InvalidDataException($"{e.GetType().Name}: {e.Message}", e);
        }
    }

    /// <summary>
    /// The decoder parses every library name as an assembly name and refuses a stream whose name
    /// isn't one, though nothing here uses the name. The library records that follow the header
    /// (where a one-class stream has its only one) get a fixed name first, so any name loads.
    /// Anything that doesn't parse as such a record is left for the decoder to judge.
    /// </summary>
    private static byte[] WithNeutralLibraryNames(byte[] payload)
    {
        int pos = HeaderLength;
        if (payload.Length <= pos || payload[0] != 0 || payload[pos] != RecordLibrary) return payload;
        var output = new MemoryStream(payload.Length);
        var writer = new BinaryWriter(output);
        int copied = 0;
        while (pos < payload.Length && payload[pos] == RecordLibrary)
        {
            int name = pos + 5; // record type and library id
            int text = name;
            if (!TryReadLength(payload, ref text, out int length) || length > payload.Length - text) break;
            writer.Write(payload, copied, name - copied);
            writer.Write(NeutralLibraryName);
            pos = copied = text + length;
        }
        if (copied == 0) return payload;
        writer.Write(payload, copied, payload.Length - copied);
        return output.ToArray();
    }

    // The 7-bit encoded length prefix of a string, at most five bytes.
    private static bool TryReadLength(byte[] data, ref int pos, out int length)
    {
        length = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (pos >= data.Length) return false;
            byte b = data[pos++];
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) return length >= 0;
        }
        return false;
    }

    private static object ReadMember(ClassRecord record, string name, Type type,
        Dictionary<SerializationRecordId, string> arrayOwners, List<NrbfSharedArray> sharing)
    {
        if (type.IsArray)
        {
            var rec = record.GetSerializationRecord(name);
            object array = type.GetElementType() switch
            {
                var t when t == typeof(int) => rec is SZArrayRecord<int> a ? a.GetArray() : null,
                var t when t == typeof(float) => rec is SZArrayRecord<float> a ? a.GetArray() : null,
                var t when t == typeof(bool) => rec is SZArrayRecord<bool> a ? a.GetArray() : null,
                var t when t == typeof(byte) => rec is SZArrayRecord<byte> a ? a.GetArray() : null,
                var t when t == typeof(double) => rec is SZArrayRecord<double> a ? a.GetArray() : null,
                var t when t == typeof(short) => rec is SZArrayRecord<short> a ? a.GetArray() : null,
                var t when t == typeof(long) => rec is SZArrayRecord<long> a ? a.GetArray() : null,
                var t when t == typeof(sbyte) => rec is SZArrayRecord<sbyte> a ? a.GetArray() : null,
                var t when t == typeof(ushort) => rec is SZArrayRecord<ushort> a ? a.GetArray() : null,
                var t when t == typeof(uint) => rec is SZArrayRecord<uint> a ? a.GetArray() : null,
                var t when t == typeof(ulong) => rec is SZArrayRecord<ulong> a ? a.GetArray() : null,
                _ => throw new NotSupportedException($"field '{name}' of type {type.Name} can't be read"),
            };
            if (array == null)
                throw new InvalidDataException($"member '{name}' is {Describe(rec)}, not an array of {type.GetElementType()!.Name}");
            if (arrayOwners.TryGetValue(rec.Id, out string first)) sharing.Add(new NrbfSharedArray(name, first));
            else arrayOwners[rec.Id] = name;
            // Two members may name the same array record; each field gets its own array.
            return ((Array)array).Clone();
        }

        if (!NrbfWriter.IsSupported(type))
            throw new NotSupportedException($"field '{name}' of type {type.Name} can't be read");
        object value = record.GetRawValue(name);
        if (value == null || value.GetType() != type)
            throw new InvalidDataException($"member '{name}' is {(value is SerializationRecord r ? Describe(r) : value?.GetType().Name ?? "null")}, not {type.Name}");
        return value;
    }

    private static string Describe(SerializationRecord rec) => rec switch
    {
        null => "null",
        ArrayRecord a => $"a {a.TypeName.FullName}",
        _ => $"a {rec.RecordType} record",
    };
}
