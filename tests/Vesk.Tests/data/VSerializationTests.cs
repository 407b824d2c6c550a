/*
 * Pins the binary image that VSerialization writes, and the rules for reading one back. Placed
 * covers the math and colour types that need surrogates, and its image is checked by a round trip,
 * by decoding its records and by comparing it byte for byte with BinaryFormatter output. Other
 * tests cover the allow list, which decides which classes a read may create, and the file wrappers
 * in VUtil. The shared allow list is static, so each test class adds Placed before reading it.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Vesk.Platform;

namespace Vesk.Tests.data;

/// <summary>
/// Has one field for each surrogate type, and Next adds a nested object of the same class.
/// </summary>
[Serializable]
public sealed class Placed
{
    public string? Name;
    public Vec2 Size;
    public Vec3 Position;
    public Quat Rotation;
    public ColorF Tint;
    public Color8 Mark;
    public Placed? Next;
}

/// <summary>
/// Must stay off the shared allow list, because the refusal test depends on a default read
/// rejecting it.
/// </summary>
[Serializable]
public sealed class NotOnTheList
{
    public int Value;
}

public sealed class VSerializationTests
{
    public VSerializationTests() => VSerialization.AllowedTypes.Allow(typeof(Placed));

    /// <summary>
    /// Each call builds a separate but equal graph, so a test can write one and compare with
    /// another. Within a value the components differ, so a swapped pair would be noticed.
    /// </summary>
    private static Placed Sample() => new()
    {
        Name = "기준점", Size = new Vec2(1.5f, -2f), Position = new Vec3(1f, 2.25f, -3f), Rotation = new Quat(0.1f, 0.2f, 0.3f, 0.9f),
        Tint = new ColorF(0.25f, 0.5f, 0.75f, 1f), Mark = new Color8(1, 2, 3, 4),
        Next = new Placed { Name = "다음", Position = new Vec3(7, 8, 9) },
    };

    private static byte[] Write(object graph)
    {
        var ms = new MemoryStream();
        VSerialization.Serialize(ms, graph);
        return ms.ToArray();
    }

    [Fact]
    public void Math_and_colour_values_round_trip_through_their_surrogates()
    {
        Placed read = VSerialization.Deserialize<Placed>(new MemoryStream(Write(Sample())))!;
        Placed s = Sample();
        // Placed has no value equality of its own, so the members are compared one by one and Next
        // separately.
        Assert.Equal((s.Name, s.Size, s.Position, s.Rotation, s.Tint, s.Mark), (read.Name, read.Size, read.Position, read.Rotation, read.Tint, read.Mark));
        Assert.Equal(new Vec3(7, 8, 9), read.Next!.Position);
        Assert.Equal(new Color8(1, 2, 3, 4), read.Mark); // not in another byte order
    }

    [Fact]
    public void A_vector_is_a_class_record_with_members_x_y_z()
    {
        // NrbfDecoder reads the records without creating a Placed, so this checks the image itself
        // and not the project's reader.
        ClassRecord root = NrbfDecoder.DecodeClassRecord(new MemoryStream(Write(Sample())));
        ClassRecord position = root.GetClassRecord("Position")!;
        Assert.True(position.TypeNameMatches(typeof(Vec3)));
        Assert.Equal(["x", "y", "z"], position.MemberNames);
        Assert.Equal(2.25f, position.GetSingle("y"));
        Assert.Equal(["r", "g", "b", "a"], root.GetClassRecord("Mark")!.MemberNames);
        // Blue is a byte member of its own with the value 3, so the colour is not packed into one
        // number.
        Assert.Equal((byte)3, root.GetClassRecord("Mark")!.GetByte("b"));
    }

    [Fact]
    public void Our_bytes_equal_the_formatters_with_the_same_surrogates()
    {
        var selector = new SurrogateSelector();
        var context = new StreamingContext(StreamingContextStates.All);
        // The order of the names in each list becomes the member order in the image, so it must
        // match the order that VSerialization writes.
        selector.AddSurrogate(typeof(Vec2), context, new PeerSurrogate<Vec2>(v => [("x", v.x), ("y", v.y)]));
        selector.AddSurrogate(typeof(Vec3), context, new PeerSurrogate<Vec3>(v => [("x", v.x), ("y", v.y), ("z", v.z)]));
        selector.AddSurrogate(typeof(Quat), context, new PeerSurrogate<Quat>(v => [("x", v.x), ("y", v.y), ("z", v.z), ("w", v.w)]));
        selector.AddSurrogate(typeof(ColorF), context, new PeerSurrogate<ColorF>(v => [("r", v.r), ("g", v.g), ("b", v.b), ("a", v.a)]));
        selector.AddSurrogate(typeof(Color8), context, new PeerSurrogate<Color8>(v => [("r", v.r), ("g", v.g), ("b", v.b), ("a", v.a)]));
        var peer = new MemoryStream();
        new BinaryFormatter { SurrogateSelector = selector }.Serialize(peer, Sample());
        // Whole images are compared, so a changed member name, order or record layout fails here
        // even if the project can still read its own output.
        Assert.Equal(peer.ToArray(), Write(Sample()));
    }

    private sealed class PeerSurrogate<T>(Func<T, (string, object)[]> members) : ISerializationSurrogate
    {
        public void GetObjectData(object obj, SerializationInfo info, StreamingContext context)
        {
            // Passing the runtime type stores a float or byte member as that primitive; the static
            // type here is only object.
            foreach ((string name, object value) in members((T)obj)) info.AddValue(name, value, value.GetType());
        }
        /// <summary>
        /// The peer formatter only writes in these tests, so reading is not supported.
        /// </summary>
        public object SetObjectData(object obj, SerializationInfo info, StreamingContext context, ISurrogateSelector? selector) => throw new NotSupportedException();
    }

    [Fact]
    public void The_class_wide_calls_share_one_cached_formatter_and_make_builds_new_ones()
    {
        Assert.Same(VSerialization.GetBinaryFormatter(), VSerialization.GetBinaryFormatter());
        Assert.NotSame(VSerialization.MakeBinaryFormatter(), VSerialization.MakeBinaryFormatter());
        // A newly made formatter already carries the surrogates; callers do not add them.
        Assert.NotNull(VSerialization.MakeBinaryFormatter().SurrogateSelector!.GetSurrogate(typeof(Color8)));
    }

    [Fact]
    public void A_typed_read_of_another_class_raises_invalid_cast()
    {
        byte[] image = Write(Sample());
        // Placed is on the allow list, so the object is read and only the cast to the requested
        // class fails.
        Assert.Throws<InvalidCastException>(() => VSerialization.Deserialize<NotOnTheList>(new MemoryStream(image)));
    }

    [Fact]
    public void A_class_that_is_not_on_the_allow_list_is_never_created()
    {
        // Writing is not held back by the allow list; the refusal comes on reading and names the
        // class.
        byte[] image = Write(new NotOnTheList { Value = 5 });
        var e = Assert.Throws<SerializationException>(() => VSerialization.Deserialize(new MemoryStream(image)));
        Assert.Contains("NotOnTheList", e.Message);
        var own = new VTypeAllowList();
        own.Allow(typeof(NotOnTheList));
        // A formatter can carry a list of its own, which leaves the shared one unchanged.
        var formatter = new VBinaryFormatter { AllowedTypes = own };
        Assert.Equal(5, ((NotOnTheList)formatter.Deserialize(new MemoryStream(image))!).Value);
    }

    [Fact]
    public void The_binary_writer_and_reader_forms_use_the_underlying_stream()
    {
        var ms = new MemoryStream();
        // leaveOpen keeps the memory stream usable after the writer is disposed.
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            // The marker puts the image four bytes into the stream, so both directions must start
            // at the current position and not at zero.
            w.Write(0x5A5A5A5A);
            VSerialization.Serialize(w, Sample());
        }
        ms.Position = 0;
        using var r = new BinaryReader(ms);
        Assert.Equal(0x5A5A5A5A, r.ReadInt32());
        Assert.Equal("기준점", VSerialization.Deserialize<Placed>(r)!.Name);
    }

    [Fact]
    public void The_file_wrappers_report_what_cannot_be_opened()
    {
        // The folder with the random name is never created, so neither a write nor a read can open
        // the file.
        string missing = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString(), "x.bytes");
        // The three wrappers report the same missing folder differently: false, null and an
        // exception.
        Assert.False(VUtil.SerializeBinary(missing, Sample()));
        Assert.Null(VUtil.DeserializeBinary<Placed>(missing));
        Assert.Throws<DirectoryNotFoundException>(() => VUtil.ReadAllBinaryDataInfos(missing));
    }
}

public sealed class SerializeBinaryFileTests
{
    [Serializable]
    private sealed class Unwritable
    {
        public object? Anything = new();
    }

    [Fact]
    public void A_graph_that_cannot_be_written_leaves_the_old_file_intact()
    {
        string file = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".bytes");
        try
        {
            File.WriteAllBytes(file, [1, 2, 3]);
            // A graph that cannot be serialized raises, whereas a path that cannot be opened gives
            // false.
            Assert.Throws<System.Runtime.Serialization.SerializationException>(() => VUtil.SerializeBinary(file, new Unwritable()));
            Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(file));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_written_image_replaces_the_old_one_and_leaves_no_temporary_file_beside_it()
    {
        // A folder of its own lets the test list the whole content and find any leftover file.
        string dir = Directory.CreateTempSubdirectory("serialize-").FullName;
        try
        {
            string file = Path.Combine(dir, "store.bytes");
            File.WriteAllBytes(file, [9, 9, 9]);
            // This class has no constructor that allows Placed, so the test cannot rely on the
            // other class having run first.
            VSerialization.AllowedTypes.Allow(typeof(Placed));
            Assert.True(VUtil.SerializeBinary(file, new Placed { Name = "새 값", Position = new Vec3(1, 2, 3) }));
            Assert.Equal("새 값", VUtil.DeserializeBinary<Placed>(file)!.Name);
            Assert.Equal([file], Directory.GetFiles(dir));
        }
        finally { Directory.Delete(dir, true); }
    }
}
