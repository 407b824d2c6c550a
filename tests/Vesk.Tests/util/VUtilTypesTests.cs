/*
 * Checks the reflection helpers of VUtil: finding types by name, element types of collections,
 * enum parsing, type tests, and copying of objects and collections. Holder supplies the fields and
 * properties for the copy and property tests, and eColour the members for parsing. The central
 * distinction is between CloneProcedure, which copies an object's fields as they are but clones
 * the elements of a collection, and DataCopy, which fills a target that already exists.
 */
using Vesk.Platform;

namespace Vesk.Tests.Util;

public class VUtilTypesTests
{
    public enum eColour { Red = 0, Blue = 1 }

    /// <summary>
    /// Mixes lists, an array, a map, a reference to its own type, a property and a struct, so one
    /// instance shows how each kind of member is copied.
    /// </summary>
    public class Holder
    {
        public List<int> Numbers = [1, 2];
        public int[] Array = [5, 6];
        public Dictionary<string, List<int>> Map = new() { ["a"] = [1] };
        public string Name = "n";
        public Holder? Self;
        private readonly int _secret = 7;
        public int Secret => _secret;
        public Holder Child { get; set; } = null!;
        public Vec3 Where;
    }

    [Fact]
    public void Type_lookups_by_full_name_short_name_and_global_name()
    {
        Assert.Equal(typeof(SimpleDictionary), VUtil.GetType("Vesk.SimpleDictionary"));
        Assert.Equal(typeof(SimpleDictionary), VUtil.GetGlobalType("Vesk.SimpleDictionary"));
        Assert.Equal(typeof(SimpleDictionary), VUtil.NameToType("SimpleDictionary"));
        Assert.Null(VUtil.GetType("No.Such.Type"));
        // The host is needed from here on because an empty name also writes an error line, which
        // is read back from its log.
        using var host = new HeadlessHost();
        Assert.Null(VUtil.GetType(""));
        Assert.True(host.LogLines.Contains("[ERROR] type_name is null."));
    }

    /// <summary>
    /// The framework's own type look-up can throw on malformed names such as these, yet all three
    /// helpers must answer null.
    /// </summary>
    [Theory]
    [InlineData("a,b,c")]
    [InlineData("System.Int32, NoSuchAssembly")]
    [InlineData("System.Int32, Version=abc")]
    [InlineData("a[")]
    [InlineData("]]]")]
    public void A_malformed_type_name_names_no_type(string name)
    {
        Assert.Null(VUtil.GetType(name));
        Assert.Null(VUtil.GetGlobalType(name));
        Assert.Null(VUtil.StringToType(name));
    }

    /// <summary>
    /// A dictionary is enumerated as key and value pairs, so its element type is KeyValuePair. A
    /// string answers null although it can be enumerated as characters.
    /// </summary>
    [Theory]
    [InlineData(typeof(int[]), typeof(int))]
    [InlineData(typeof(List<string>), typeof(string))]
    [InlineData(typeof(Dictionary<string, long>), typeof(KeyValuePair<string, long>))]
    [InlineData(typeof(string), null)]
    public void GetCollectionType_answers_the_element_type(Type type, Type? expected) =>
        Assert.Equal(expected, VUtil.GetCollectionType(type));

    [Fact]
    public void Enum_parsing_answers_none_or_the_default_for_undefined_names()
    {
        Assert.Equal(eColour.Blue, VUtil.ParseEnum(typeof(eColour), "Blue"));
        Assert.Null(VUtil.ParseEnum(typeof(eColour), "Green"));
        // The framework's enum parser accepts digits even when no member has that value, so "7"
        // has to be rejected separately.
        Assert.Null(VUtil.ParseEnum(typeof(eColour), "7"));
        Assert.Equal(eColour.Blue, VUtil.ParseEnum("", eColour.Blue));
        Assert.Equal(eColour.Blue, VUtil.ParseEnum("Purple", eColour.Blue));
        Assert.Equal(eColour.Red, VUtil.ParseEnum<eColour>("Red", eColour.Blue));
    }

    [Fact]
    public void Type_tests_and_property_instances()
    {
        Assert.True(VUtil.IsSubclassOf(new MemoryStream(), typeof(Stream)));
        Assert.False(VUtil.IsSubclassOf(null, typeof(Stream)));
        // The base type comes first, and a derived type counts as a match despite the method's
        // name.
        Assert.True(VUtil.IsSameType(typeof(Stream), typeof(MemoryStream)));
        Assert.False(VUtil.IsSameType(typeof(string), typeof(Stream)));
        // The instance is made from the declared type of the property; Child itself is null on a
        // new Holder.
        Assert.IsType<Holder>(VUtil.CreatePropertyInstance(typeof(Holder), "Child"));
        Assert.Null(VUtil.CreatePropertyInstance(typeof(MemoryStream), "No"));
        Assert.Null(VUtil.CreatePropertyInstance(typeof(FileInfo), "Directory"));   // no parameterless constructor
        Assert.Null(VUtil.CreatePropertyInstance(typeof(Holder), "Missing"));
    }

    [Fact]
    public void CloneProcedure_copies_collections_deeply_and_other_fields_as_they_are()
    {
        var child = new Holder();
        var source = new Holder { Child = child, Where = new Vec3(1, 2, 3) };
        // The self-reference shows how shallow the copy of an object is: copy.Self still points at
        // source, not at copy.
        source.Self = source;

        var copy = (Holder)VUtil.CloneProcedure(source)!;

        Assert.NotSame(source, copy);
        Assert.Same(source.Numbers, copy.Numbers);   // fields of an object are taken as they are
        Assert.Same(source.Map, copy.Map);
        Assert.Same(child, copy.Child);
        Assert.Same(source, copy.Self);
        Assert.Equal(7, copy.Secret);
        Assert.Equal(new Vec3(1, 2, 3), copy.Where);

        List<Holder> holders = [source, child];
        var holdersCopy = (List<Holder>)VUtil.CloneProcedure(holders)!;
        Assert.NotSame(holders, holdersCopy);
        Assert.NotSame(source, holdersCopy[0]);       // collections clone their elements
        Assert.Equal("n", holdersCopy[1].Name);
        // The rows are collections inside a collection, so they are cloned as well and the copy
        // shares no row with the source.
        var nested = new[] { new[] { 1 }, new[] { 2 } };
        var nestedCopy = (int[][])VUtil.CloneProcedure(nested)!;
        Assert.NotSame(nested[0], nestedCopy[0]);
        Assert.Equal(2, nestedCopy[1][0]);

        var list = new List<object?> { 1, "s", null };
        list.Add(list);                               // a cycle is copied once, not for ever
        var listCopy = (List<object?>)VUtil.CloneProcedure(list)!;
        Assert.Same(listCopy, listCopy[3]);
        // Only the first three items are compared, because the fourth is the list itself and a
        // full comparison would walk into the cycle.
        Assert.Equal([1, "s", null], listCopy.Take(3));
    }

    [Fact]
    public void DataCopy_fills_an_existing_object_or_array()
    {
        var target = new Holder { Name = "old" };
        var source = new Holder { Name = "new", Numbers = [9] };
        // Unlike the clone of a single object above, this gives the target a list of its own with
        // equal contents.
        VUtil.DataCopy(target, source);
        Assert.Equal("new", target.Name);
        Assert.Equal([9], target.Numbers);
        Assert.NotSame(source.Numbers, target.Numbers);

        int[] into = [0, 0, 0];
        // The source is shorter than the target, so the first two slots are overwritten and the
        // third keeps its 0.
        VUtil.DataCopy(into, new[] { 4, 5 });
        Assert.Equal([4, 5, 0], into);

        VUtil.DataCopy(target, "not a holder");       // incompatible types: nothing happens
        Assert.Equal("new", target.Name);
    }
}
