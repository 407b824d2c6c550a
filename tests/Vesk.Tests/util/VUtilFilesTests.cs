/*
 * Checks the VUtil helpers for byte streams, XML, folders, document paths and XML attributes.
 * Tests that touch the disk work below one temporary folder, deleted when the test ends. The
 * document path tests touch no files: they install an engine with made-up platform and paths, then
 * compare strings. The attribute test reads from a document held in memory.
 */
using System.Xml;
using Vesk.Platform;
using Vesk.Tests.Support;

namespace Vesk.Tests.Util;

public sealed class VUtilFilesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Both fields start empty, so the values compared after the round trip can only have come from
    /// the file.
    /// </summary>
    public class Record
    {
        public string Name = "";
        public List<int> Values = [];
    }

    [Fact]
    public void MakeSerializableStream_answers_only_the_bytes_written()
    {
        // The length matters as well as the content: handing out a memory stream's whole buffer
        // would add unused bytes after the three written.
        byte[] bytes = VUtil.MakeSerializableStream(s => s.Write([1, 2, 3]));
        Assert.Equal([1, 2, 3], bytes);

        byte[] written = VUtil.MakeSerializableWriter(w => { w.Write(0x01020304); w.Write("가"); });
        // Four bytes for the integer, one for the string's length prefix and three for the Hangul
        // syllable in UTF-8, 8 in all.
        Assert.Equal(4 + 1 + 3, written.Length);

        int number = 0; string text = "";
        // The reads must follow the order of the writes, since the bytes carry no names or types.
        VUtil.MakeDeserializableReader(written, r => { number = r.ReadInt32(); text = r.ReadString(); });
        Assert.Equal((0x01020304, "가"), (number, text));
        // The start value of -1 cannot be a stream length, so 3 proves that the callback ran.
        long length = -1;
        VUtil.MakeDeserializableStream(bytes, s => length = s.Length);
        Assert.Equal(3, length);
    }

    [Fact]
    public void Xml_round_trips_a_public_graph_and_refuses_document_type_declarations()
    {
        string path = _folder.File("r.xml");
        VUtil.SerializeXML(path, new Record { Name = "첨성대", Values = [1, 2] });
        Record? back = VUtil.DeserializeXML<Record>(path);
        Assert.Equal("첨성대", back?.Name);
        Assert.Equal([1, 2], back?.Values);

        // The root element is the one a valid Record has, leaving the document type declaration
        // and its external entity as the reason to fail. Resolving the entity would pull a local
        // file into Name.
        File.WriteAllText(_folder.File("evil.xml"), "<?xml version=\"1.0\"?><!DOCTYPE r [<!ENTITY x SYSTEM \"file:///secret.txt\">]><Record><Name>&x;</Name></Record>");
        Assert.ThrowsAny<Exception>(() => VUtil.DeserializeXML<Record>(_folder.File("evil.xml")));
    }

    [Fact]
    public void DirectoryCopy_copies_files_and_subfolders_and_refuses_a_destination_inside_the_source()
    {
        string src = Path.Combine(_folder.Path, "src");
        Directory.CreateDirectory(Path.Combine(src, "sub"));
        File.WriteAllText(Path.Combine(src, "a.txt"), "a");
        File.WriteAllText(Path.Combine(src, "sub", "b.txt"), "b");
        string dst = Path.Combine(_folder.Path, "dst");
        Directory.CreateDirectory(dst);
        // An older file with the same name shows that the copy overwrites instead of failing or
        // skipping.
        File.WriteAllText(Path.Combine(dst, "a.txt"), "old");

        VUtil.DirectoryCopy(src, dst, copySubDirs: true);
        Assert.Equal("a", File.ReadAllText(Path.Combine(dst, "a.txt")));
        Assert.Equal("b", File.ReadAllText(Path.Combine(dst, "sub", "b.txt")));

        string flat = Path.Combine(_folder.Path, "flat");
        VUtil.DirectoryCopy(src, flat, copySubDirs: false);
        Assert.False(Directory.Exists(Path.Combine(flat, "sub")));

        // A destination below the source would make a recursive copy meet its own output, so it is
        // refused with an IOException.
        Assert.Throws<IOException>(() => VUtil.DirectoryCopy(src, Path.Combine(src, "sub", "inner"), copySubDirs: true));
        var missing = Assert.Throws<DirectoryNotFoundException>(() => VUtil.DirectoryCopy(Path.Combine(_folder.Path, "none"), dst, true));
        Assert.StartsWith("Source directory does not exist or could not be found: ", missing.Message);
    }

    [Fact]
    public void Folder_helpers_create_test_and_delete()
    {
        string f = Path.Combine(_folder.Path, "x", "y");
        VUtil.CreateFolder(f);
        Assert.True(VUtil.ExistsFolder(f));
        // The folder x still contains y, so deleting it needs recursive to be true.
        VUtil.DeleteFolder(Path.Combine(_folder.Path, "x"), recursive: true);
        Assert.False(VUtil.ExistsFolder(f));
        VUtil.DeleteFolder(f, recursive: false);   // absent: nothing happens
        Assert.Equal(Path.Combine("a", "b", "c"), VUtil.CombinePath("a", "b", "c"));
        Assert.Equal(Path.Combine("a", "b"), VUtil.GetFolderName(Path.Combine("a", "b", "c.txt")));
    }

    /// <summary>
    /// The base folder depends on the platform: on Linux the parent of the data path, /games/relic;
    /// on Android the parent of the persistent path, /storage/app; on iPhone two levels above the
    /// data path plus Documents, /var/app/Documents.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.DesktopLinux, "/games/relic/Data", "/p/persist", "/games/relic/notes.txt")]
    [InlineData(PlatformKind.Android, "/apk/Data", "/storage/app/files", "/storage/app/notes.txt")]
    [InlineData(PlatformKind.IPhone, "/var/app/Relic.app/Data", "/p", "/var/app/Documents/notes.txt")]
    public void Documents_files_follow_each_players_layout(PlatformKind platform, string data, string persistent, string expected)
    {
        var engine = new Engine(new EngineOptions { Platform = platform, DataPath = data, PersistentDataPath = persistent });
        // pathForDocumentsFile takes no engine, so the one with these paths has to be installed
        // before the call.
        engine.Install();
        Assert.Equal(expected, VUtil.pathForDocumentsFile("notes.txt"));
    }

    /// <summary>
    /// The second name begins inside the folder but climbs out: from /storage/app it resolves to
    /// /storage/outside.txt. Looking only at the start of a name would miss it.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("sub/../../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Documents_file_names_that_leave_the_documents_folder_are_refused(string name)
    {
        var engine = new Engine(new EngineOptions { Platform = PlatformKind.Android, DataPath = "/apk/Data", PersistentDataPath = "/storage/app/files" });
        engine.Install();
        Assert.Throws<ArgumentException>(() => VUtil.pathForDocumentsFile(name));
    }

    [Fact]
    public void Xml_attribute_reads_fall_back_to_their_defaults()
    {
        var doc = new XmlDocument();
        doc.LoadXml("<root a=\"1.5\" n=\"12\" b=\"true\" bad=\"x\" v=\"1 2 3\" short=\"1 2\"><item>  text  </item><item>two</item></root>");
        XmlNode root = doc.DocumentElement!;

        Assert.True(root.HasAttribute("a"));
        Assert.Equal("", root.GetAttr("missing"));
        Assert.False(root.GetAttr("missing", out string _));
        Assert.Equal(1.5f, root.GetAttrFloat("a"));
        Assert.Equal(12, root.GetAttrInt("n"));
        // An attribute that is present but unreadable gives the default just as a missing one
        // does; the overload with an out value reports it as false.
        Assert.Equal(4, root.GetAttrInt("bad", 4));
        Assert.False(root.GetAttrInt("bad", out int _));
        Assert.True(root.GetAttrBool("b"));
        Assert.True(root.GetAttrBool("bad", true));
        Assert.Equal(new Vec3(1, 2, 3), root.GetAttrVector3("v"));
        // Two numbers are too few for a vector, and the whole default is returned, not a mix of
        // read and default parts.
        Assert.Equal(new Vec3(7, 7, 7), root.GetAttrVector3("short", new Vec3(7, 7, 7)));
        Assert.Equal(Vec3.zero, root.GetAttrVector3("missing"));
        // Called with a child name, the first matching item is read and its blanks are kept;
        // called on the node itself, as below, the text comes back trimmed.
        Assert.Equal("  text  ", root.GetNodeValue("item", "d"));
        Assert.Equal("d", root.GetNodeValue("none", "d"));
        Assert.Equal("text", root.GetChild("item")!.GetNodeValue());
        Assert.Equal(2, root.GetChilds("item")!.Count);
    }
}
