/*
 * Pins the reflection helpers of VReflection: writing and reading the fields or properties of an
 * object as raw binary, and reaching methods and members by name. The stream holds values without
 * names, so writer and reader must visit members in the same order and skip the same ones. Several
 * tests therefore compare the final stream position with the length. Small private classes supply
 * the members, and Written collects what a callback writes. The method cache is static, so the
 * test that counts its entries resets it first.
 */
using System.Runtime.CompilerServices;

namespace Vesk.Tests.data;

public sealed class VReflectionTests
{
    /// <summary>
    /// The declaration order b, a, C tells the possible sort orders apart: as declared the values
    /// run 2, 1, 3, in ordinal order 3, 1, 2, and in culture order 1, 2, 3.
    /// </summary>
    private sealed class Named
    {
        public int b = 2;
        public int a = 1;
        public int C = 3;
    }

    /// <summary>
    /// Uri has neither a write nor a read entry, so NoEntry stops a write but is passed over by a
    /// read.
    /// </summary>
    private sealed class Mixed
    {
        public int Count = 4;
        public byte[] Raw = [1, 2, 3];
        public Uri? NoEntry = new("http://x");
        public string Text = "가나";
    }

    /// <summary>
    /// Count has a value, so only the null Raw can stop the write.
    /// </summary>
    private sealed class Unset
    {
        public int Count = 1;
        public byte[]? Raw = null;
    }

    /// <summary>
    /// Hidden exposes the field behind WriteOnly, so a value assigned through that setter would
    /// show up as something other than 11.
    /// </summary>
    private sealed class Props
    {
        private int _hidden = 11;
        public int ReadOnly => 5;
        public int WriteOnly { set => _hidden = value; }
        public string Name { get; set; } = "이름";
        public int Hidden => _hidden;
    }

    private sealed class Host
    {
        public int Twice(int x) => x * 2;
        private string Secret() => "s";
        public static int Shared() => 1;
        // Stack frames name only methods that were not inlined: optimised code (full JIT, or tier 1 once a
        // method is hot) would otherwise fold both into the test and the walk would land on the test runner.
        [MethodImpl(MethodImplOptions.NoInlining)] public string Caller() => Inner();
        /// <summary>
        /// The walk answers "Caller" and not "Inner": the name returned is that of the method which
        /// called the one asking.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)] private static string Inner() => VReflection.GetCurrentMethodName();
    }

    /// <summary>
    /// Disposing the writer flushes it and closes the stream, yet MemoryStream.ToArray still works
    /// after closing.
    /// </summary>
    private static byte[] Written(Action<BinaryWriter> write)
    {
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms)) write(w);
        return ms.ToArray();
    }

    [Fact]
    public void Fields_are_written_in_culture_invariant_name_order()
    {
        byte[] bytes = Written(w => VReflection.WriteAllFields(w, new Named()));
        // Each int takes four little-endian bytes, so the values 1, 2, 3 show the order a, b, C.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 2, 0, 0, 0, 3, 0, 0, 0 }, bytes);
    }

    [Fact]
    public void A_field_without_a_write_entry_stops_the_write_with_its_type_named()
    {
        var e = Assert.ThrowsAny<Exception>(() => Written(w => VReflection.WriteAllFields(w, new Mixed())));
        Assert.Equal("Failed to find write method for type System.Uri", e.Message);
    }

    [Fact]
    public void Byte_arrays_round_trip_and_reading_stays_in_step()
    {
        var source = new Named { a = 10, b = 20, C = 30 };
        // The array is written ahead of the fields, so a reader that consumed too many or too few
        // bytes for it would give wrong numbers for a, b and C.
        byte[] bytes = Written(w => { VReflection.Write(w, typeof(byte[]), new byte[] { 9, 8 }); VReflection.WriteAllFields(w, source); });
        using var r = new BinaryReader(new MemoryStream(bytes));
        Assert.Equal(new byte[] { 9, 8 }, VReflection.Read(r, typeof(byte[])));
        var target = new Named();
        VReflection.ReadAllFields(r, target);
        Assert.Equal((10, 20, 30), (target.a, target.b, target.C));
        Assert.Equal(r.BaseStream.Length, r.BaseStream.Position);
    }

    [Fact]
    public void A_short_stream_raises_the_readers_end_of_stream_error()
    {
        byte[] bytes = Written(w => VReflection.WriteAllFields(w, new Named()));
        // Six bytes hold all of a and half of b, so the read fails in the middle of the second
        // field.
        using var r = new BinaryReader(new MemoryStream(bytes[..6]));
        Assert.Throws<EndOfStreamException>(() => VReflection.ReadAllFields(r, new Named()));
    }

    [Fact]
    public void A_null_string_or_array_stops_the_write_with_the_member_named()
    {
        var e = Assert.Throws<System.Runtime.Serialization.SerializationException>(
            () => Written(w => VReflection.WriteAllFields(w, new Unset())));
        Assert.Contains("'Raw'", e.Message);
        e = Assert.Throws<System.Runtime.Serialization.SerializationException>(
            () => Written(w => VReflection.WriteAllProperties(w, new Props { Name = null! })));
        Assert.Contains("'Name'", e.Message);
    }

    [Fact]
    public void Reading_fields_skips_types_without_a_read_entry_and_reads_nothing_for_them()
    {
        // Built by hand because WriteAllFields would raise on the Uri. Raw is a length of 1
        // followed by the byte 5, and nothing stands for NoEntry.
        byte[] bytes = Written(w => { w.Write(9); w.Write(1); w.Write((byte)5); w.Write("다"); }); // Count, Raw, Text
        var target = new Mixed();
        using var r = new BinaryReader(new MemoryStream(bytes));
        VReflection.ReadAllFields(r, target);
        Assert.Equal((9, "다"), (target.Count, target.Text));
        Assert.Equal(new byte[] { 5 }, target.Raw);
        // The skipped field keeps the value from its initializer.
        Assert.Equal(new Uri("http://x"), target.NoEntry);
        Assert.Equal(r.BaseStream.Length, r.BaseStream.Position);
    }

    [Fact]
    public void Properties_read_back_exactly_what_was_written()
    {
        byte[] bytes = Written(w => VReflection.WriteAllProperties(w, new Props { Name = "바뀜" }));
        var target = new Props();
        using var r = new BinaryReader(new MemoryStream(bytes));
        VReflection.ReadAllProperties(r, target);
        Assert.Equal("바뀜", target.Name);
        Assert.Equal(11, target.Hidden); // the setter-only property was neither written nor read
        Assert.Equal(r.BaseStream.Length, r.BaseStream.Position);
    }

    [Fact]
    public void A_method_that_does_not_exist_is_null_every_time_and_never_cached()
    {
        // The cache outlives a test, so it is cleared to make the counts below start from zero.
        VReflection.ResetForTests();
        Assert.Null(VReflection.FindMethod(typeof(Host), "Nope"));
        Assert.Null(VReflection.FindMethod(typeof(Host), "Nope"));
        Assert.Equal(0, VReflection.CachedMethodCount(typeof(Host)));
        // Both lookups return the same MethodInfo instance, and the private method is found too.
        Assert.Same(VReflection.FindMethod(typeof(Host), "Secret"), VReflection.FindMethod(typeof(Host), "Secret"));
        Assert.Equal(1, VReflection.CachedMethodCount(typeof(Host)));
    }

    [Fact]
    public void Methods_and_members_are_reached_by_name()
    {
        var host = new Host();
        Assert.Equal(8, VReflection.InvokeMethod(host, "Twice", [4]));
        // Invoking an unknown name returns null and does not raise.
        Assert.Null(VReflection.InvokeMethod(host, "Nope", null));
        Assert.True(VReflection.HasMethod(host, "Secret"));
        Assert.True(VReflection.HasStaticMethod(typeof(Host), "Shared"));
        Assert.False(VReflection.HasStaticMethod(typeof(Host), "Twice"));
        Assert.Equal([typeof(int)], VReflection.GetMethodParameterTypes(typeof(Host), "Twice"));
        Assert.Null(VReflection.GetMethodParameterTypes(typeof(Host), "Nope"));
        Assert.Equal("x", VReflection.GetParamName(VReflection.FindMethod(typeof(Host), "Twice"), 0));
        // Twice has one parameter, so index 1 is past the end and gives an empty name.
        Assert.Equal("", VReflection.GetParamName(VReflection.FindMethod(typeof(Host), "Twice"), 1));
        Assert.Equal("Caller", host.Caller());
        Assert.Equal(1, VReflection.GetFieldValue(new Named(), "a", -1));
        // A null target gives the caller's default.
        Assert.Equal(-1, VReflection.GetFieldValue<int>(null, "a", -1));
        Assert.Equal(5, VReflection.GetPropertyValue(new Props(), "ReadOnly", 0));
        var named = new Named();
        VReflection.SetFieldValue(named, "C", 33);
        // Setting an unknown field does nothing and raises nothing.
        VReflection.SetFieldValue(named, "Nope", 1);
        Assert.Equal(33, named.C);
        // The result type is inferred from the default, here string. An int field does not fit it,
        // and the default does not cover for the mismatch.
        Assert.Throws<InvalidCastException>(() => VReflection.GetFieldValue(new Named(), "a", "text"));
        Assert.Throws<InvalidCastException>(() => VReflection.GetFieldValue(new Mixed { NoEntry = null }, "NoEntry", 0));
        // A field that exists but holds null returns that null, not the default. The line above
        // raises because null cannot become an int.
        Assert.Null(VReflection.GetFieldValue<Uri?>(new Mixed { NoEntry = null }, "NoEntry", new Uri("http://d")));
    }
}
