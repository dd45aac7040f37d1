using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;

namespace Wingrush.Engine;

/// <summary>One member of a class written by <see cref="NrbfWriter"/>: a primitive value or a one-dimensional primitive array.</summary>
public readonly record struct NrbfMember(string Name, object Value);

/// <summary>
/// Writes one object of a plain class as an [MS-NRBF] stream, the record layout the .NET binary
/// formatter produces for such a class: header (0), library (12), class with members and types (5)
/// with primitive members inline and a member reference (9) per array, the arrays as single
/// primitive array records (15) in member order, message end (11). Little-endian throughout.
/// Members may be the primitive types below or one-dimensional arrays of them.
/// </summary>
public static class NrbfWriter
{
    private const byte RecordHeader = 0, RecordClassWithMembersAndTypes = 5, RecordMemberReference = 9;
    private const byte RecordMessageEnd = 11, RecordLibrary = 12, RecordArraySinglePrimitive = 15;
    private const byte KindPrimitive = 0, KindPrimitiveArray = 7;

    private const int RootId = 1, LibraryId = 2, FirstArrayId = 3;

    // [MS-NRBF] PrimitiveTypeEnumeration codes.
    private static readonly Dictionary<Type, byte> PrimitiveCodes = new()
    {
        [typeof(bool)] = 1, [typeof(byte)] = 2, [typeof(double)] = 6, [typeof(short)] = 7,
        [typeof(int)] = 8, [typeof(long)] = 9, [typeof(sbyte)] = 10, [typeof(float)] = 11,
        [typeof(ushort)] = 14, [typeof(uint)] = 15, [typeof(ulong)] = 16,
    };

    public static bool IsSupported(Type t) =>
        PrimitiveCodes.ContainsKey(t) || (t.IsSZArray && PrimitiveCodes.ContainsKey(t.GetElementType()!));

    /// <summary>
    /// Writes <paramref name="record"/>'s public instance fields in declaration order, under the
    /// class name <paramref name="className"/> (default: the type's own name) and the library name of its assembly.
    /// </summary>
    public static void WriteObject<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(Stream stream, T record, string className = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        var type = typeof(T);
        WriteObject(stream, className ?? type.Name, type.Assembly.FullName!, MembersOf(record));
    }

    /// <summary>Public instance fields in declaration order, with their current values.</summary>
    public static List<NrbfMember> MembersOf<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(T record) where T : class
    {
        var fields = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance);
        // The runtime lists fields in declaration order without promising it, so they are put in
        // the order of their metadata. A build compiled ahead of time has no metadata tokens; its
        // reflection lists fields in declaration order.
        if (fields.Length > 1 && fields[0].HasMetadataToken())
            Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        var members = new List<NrbfMember>(fields.Length);
        foreach (var f in fields) members.Add(new NrbfMember(f.Name, f.GetValue(record)));
        return members;
    }

    /// <summary>
    /// Writes one object of class <paramref name="className"/> declared in <paramref name="libraryName"/>
    /// (an assembly display name, which readers parse). Nothing is written if a member is unsupported or null.
    /// </summary>
    public static void WriteObject(Stream stream, string className, string libraryName, IReadOnlyList<NrbfMember> members)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        ArgumentNullException.ThrowIfNull(members);
        var codes = new byte[members.Count];
        var isArray = new bool[members.Count];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < members.Count; i++)
        {
            var (name, value) = members[i];
            ArgumentException.ThrowIfNullOrEmpty(name, $"members[{i}].Name");
            if (!names.Add(name)) throw new ArgumentException($"Member '{name}' appears twice", nameof(members));
            if (value == null) throw new ArgumentException($"Member '{name}' is null; it can't be written", nameof(members));
            var t = value.GetType();
            isArray[i] = t.IsArray;
            var elem = t.IsArray ? t.GetElementType()! : t;
            if ((t.IsArray && !t.IsSZArray) || !PrimitiveCodes.TryGetValue(elem, out codes[i]))
                throw new ArgumentException($"Member '{name}' of type {t.Name} isn't a primitive or a one-dimensional primitive array", nameof(members));
        }

        // Build in memory first so a refused member never leaves half a stream behind.
        var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(RecordHeader);
            w.Write(RootId);
            w.Write(-1);          // header id
            w.Write(1);           // major version
            w.Write(0);           // minor version

            w.Write(RecordLibrary);
            w.Write(LibraryId);
            w.Write(libraryName); // length-prefixed UTF-8

            w.Write(RecordClassWithMembersAndTypes);
            w.Write(RootId);
            w.Write(className);
            w.Write(members.Count);
            foreach (var m in members) w.Write(m.Name);
            for (int i = 0; i < members.Count; i++) w.Write(isArray[i] ? KindPrimitiveArray : KindPrimitive);
            for (int i = 0; i < members.Count; i++) w.Write(codes[i]);
            w.Write(LibraryId);

            int nextId = FirstArrayId;
            for (int i = 0; i < members.Count; i++)
            {
                if (isArray[i]) { w.Write(RecordMemberReference); w.Write(nextId++); }
                else WritePrimitive(w, members[i].Value);
            }

            nextId = FirstArrayId;
            for (int i = 0; i < members.Count; i++)
            {
                if (!isArray[i]) continue;
                var array = (Array)members[i].Value;
                w.Write(RecordArraySinglePrimitive);
                w.Write(nextId++);
                w.Write(array.Length);
                w.Write(codes[i]);
                foreach (var e in array) WritePrimitive(w, e);
            }

            w.Write(RecordMessageEnd);
        }
        buffer.Position = 0;
        buffer.CopyTo(stream);
    }

    private static void WritePrimitive(BinaryWriter w, object v)
    {
        switch (v)
        {
            case bool b: w.Write(b); break;
            case byte b: w.Write(b); break;
            case double d: w.Write(d); break;
            case short s: w.Write(s); break;
            case int i: w.Write(i); break;
            case long l: w.Write(l); break;
            case sbyte s: w.Write(s); break;
            case float f: w.Write(f); break;
            case ushort u: w.Write(u); break;
            case uint u: w.Write(u); break;
            case ulong u: w.Write(u); break;
            default: throw new ArgumentException($"{v?.GetType().Name ?? "null"} isn't a supported primitive");
        }
    }
}
