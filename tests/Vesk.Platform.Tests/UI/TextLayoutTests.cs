/*
 * Lays out short labels of known width and compares line starts, glyph positions, styles and
 * vertex counts with values worked out by hand. Label creates the text, and reading lines,
 * characters or GetMesh straight afterwards gives the current layout without running a frame.
 * Positions in the text are UTF-16 indices, tags and line feeds included, and the mesh holds six
 * vertices for each of them, so an index into the text also finds a glyph's vertices. The second
 * class uses the same index rule to check tag parsing character by character.
 */
namespace Vesk.Platform.Tests.UI;

/// <summary>
/// Layout with the fallback measurer at size 20: Hangul 20 wide, Latin letters and punctuation 10, spaces 5,
/// line height 24.
/// </summary>
public class TextLayoutTests : IDisposable
{
    private readonly UiFixture _ui = new();
    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The default height of 1000 leaves room for the short texts here, so vertical truncation
    /// matters just where a test passes a smaller box.
    /// </summary>
    private Text Label(string text, float width, float height = 1000, TextAlignment align = TextAlignment.UpperLeft)
    {
        Text t = _ui.Add<Text>("Label", Vec2.zero, new Vec2(width, height));
        t.fontSize = 20;
        t.alignment = align;
        t.text = text;
        return t;
    }

    private static int[] Starts(Text t) => [.. t.lines.Select(l => l.startCharIdx)];

    /// <summary>
    /// Each row gives scenario, text, box width and the index where each line starts. "hello world
    /// foo" measures 110 up to and including the second space, and "foo" would make it 140, so line
    /// two starts at 12. "가나다라." fills 80 before the full stop; as that may not start a line, 라
    /// moves down with it and the start is 3. For "a\nb\n" the last start equals the text length: a
    /// closing line feed opens an empty line. The emoji takes two indices, which is why 나 in "가😀나다"
    /// is at 3.
    /// </summary>
    public static TheoryData<string, string, float, int[]> WrapCases => new()
    {
        { "latin at the last space that fits", "hello world foo", 120, [0, 12] },
        { "trailing spaces hang past the edge", "abcde     fg", 50, [0, 10] },
        { "Korean prefers the space", "가나다 라마바", 100, [0, 4] },
        { "a Korean word longer than the line breaks between syllables", "가나다라마바사", 100, [0, 5] },
        { "syllables joined by a no-break space stay together", "가나\u00A0다라마", 60, [0, 1, 4] },
        { "no-break spaces join a Korean phrase like letters", "가나\u00A0다\u00A0라마바", 90, [0, 6] },
        { "closing punctuation never starts a line", "가나다라.", 80, [0, 3] },
        { "a long Latin word breaks only as a last resort", "abcdefghij", 55, [0, 5] },
        { "line feeds always break", "a\nb\n", 500, [0, 2, 4] },
        { "an opening tag moves to the next line with its word", "aaaa <b>bbbb</b>", 60, [0, 5] },
        { "a forced break keeps clear of a no-break space", "abc\u00A0def", 32, [0, 2, 5] },
        { "a break after a surrogate pair never splits it", "가😀나다", 35, [0, 3, 4] },
        { "a forced break never splits a surrogate pair", "ab😀😀😀", 45, [0, 6] },
    };

    [Theory, MemberData(nameof(WrapCases))]
    public void Lines_break_where_expected(string scenario, string text, float width, int[] starts)
    {
        Assert.True(starts.SequenceEqual(Starts(Label(text, width))), $"{scenario}: got [{string.Join(", ", Starts(Label(text, width)))}]");
    }

    [Theory]
    [InlineData(300)]
    [InlineData(170)]
    [InlineData(95)]
    public void A_description_with_no_break_spaces_wraps_inside_words_and_never_at_those_spaces(float width)
    {
        // Descriptions come with every space turned into a no-break space, so lines fill up instead of breaking at words.
        const string desc = "고인돌은 청동기 시대의 무덤으로, 커다란 돌을 여러 개 세우고 그 위에 덮개돌을 얹어 만들었습니다.";
        // The replacement is one character for one, so indices and length stay those of the
        // description.
        string text = desc.Replace(' ', '\u00A0');
        Text t = Label(text, width);
        int[] starts = Starts(t);
        Assert.True(starts.Length > 1);
        for (int l = 0; l < starts.Length; l++)
        {
            int at = starts[l];
            Assert.True(l == 0 || (text[at] != '\u00A0' && text[at - 1] != '\u00A0'), $"line {l} starts at a no-break space: {at}");
            Assert.True(t.lines[l].width <= width + 0.01f, $"line {l} is {t.lines[l].width} wide in {width}");
        }
        // With no breaking space left, lines break between syllables inside words.
        Assert.Contains(starts.Skip(1), at => TextChars.IsHangul(text[at - 1]) && TextChars.IsHangul(text[at]));
        Assert.Equal(6 * text.Length, t.GetMesh().Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("가나다")]
    [InlineData("<b>굵게</b> 그리고 <color=#FF0000>빨강</color>\n둘째 줄")]
    [InlineData("<size=40>큰</size>글씨 <i>기울임</i> <material=x>m</material>")]
    [InlineData("surrogate 😀 pair")]
    public void The_vertex_stream_has_one_quad_per_character_tags_and_breaks_included(string text)
    {
        // Hidden characters must keep their place in the stream, or effects that address glyphs by
        // index would move the wrong ones. "surrogate 😀 pair" has 17 UTF-16 units, the emoji
        // counting as two, so 102 vertices are expected.
        Text t = Label(text, 120);
        Assert.Equal(6 * text.Length, t.GetMesh().Count);
    }

    [Fact]
    public void Rich_text_tags_take_no_room_and_style_what_they_wrap()
    {
        Text t = Label("<b>a</b><color=#FF0000>b</color><size=40>c</size>d", 500);
        ReadOnlySpan<LaidOutChar> all = t.characters;
        float left = t.rectTransform.rect.xMin;
        // Character x is in the label's local space, where a centred 500-wide box starts at -250;
        // subtracting the left edge lets the checks below count from 0.
        LaidOutChar[] c = [.. all.ToArray().Select(ch => { ch.x -= left; return ch; })];
        Assert.True(c[0].isTag && c[1].isTag && c[2].isTag);
        Assert.True(c[3].bold);
        Assert.Equal(0f, c[3].x, 0.01f);
        // Searching for the letter between brackets skips the b and c inside the tag names
        // themselves.
        int b = t.text.IndexOf(">b<") + 1, cc = t.text.IndexOf(">c<") + 1, d = t.text.Length - 1;
        Assert.Equal(10f, c[b].x, 0.01f);
        Assert.Equal(ColorF.red, c[b].color);
        Assert.False(c[cc].bold);
        Assert.Equal(40f, c[cc].size);
        Assert.Equal(20f, c[cc].x, 0.01f);
        Assert.Equal(40f, c[d].x, 0.01f);        // after the 20-wide big c
        Assert.Equal(20f, c[d].size);
        Assert.Equal(48f, t.lines[0].height, 0.01f); // the line is as tall as its biggest glyph
    }

    [Fact]
    public void Supported_tags_only_unknown_ones_show_as_typed()
    {
        Text t = Label("<u>x</u>", 500);
        Assert.All(t.characters.ToArray(), ch => Assert.False(ch.isTag));
        // Turns tags off altogether, so even a supported one must now come out as ordinary
        // characters.
        t.supportRichText = false;
        t.text = "<b>x</b>";
        Assert.All(t.characters.ToArray(), ch => Assert.False(ch.isTag));
    }

    /// <summary>
    /// For MiddleCenter the block starts at -30 / 2 = -15 with its top at 24 / 2 = 12. For
    /// LowerRight it starts at 100 - 30 = 70 with its top at -50 + 24 = -26.
    /// </summary>
    public static TheoryData<TextAlignment, float, float> AlignCases => new()
    {
        // 200x100 box centred at the canvas centre: local x from -100, top y 50; "abc" is 30 wide, one line 24 high
        { TextAlignment.UpperLeft, -100, 50 },
        { TextAlignment.MiddleCenter, -15, 12 },
        { TextAlignment.LowerRight, 70, -26 },
    };

    [Theory, MemberData(nameof(AlignCases))]
    public void Alignment_places_the_block(TextAlignment align, float firstX, float lineTop)
    {
        Text t = Label("abc", 200, 100, align);
        Assert.Equal(firstX, t.characters[0].x, 0.01f);
        Assert.Equal(lineTop, t.lines[0].topY, 0.01f);
    }

    [Fact]
    public void Line_spacing_and_truncation()
    {
        Text t = Label("a\nb\nc", 100, 50);
        Assert.Equal(2, t.lines.Count);             // the third 24-high line does not fit in 50
        // Index 4 is the "c", counting both line feeds. A cut-off character stays in the list and
        // is marked invisible, which keeps later indices valid.
        Assert.False(t.characters[4].visible);
        Assert.Equal(30, t.GetMesh().Count);        // still six vertices per character
        t.verticalOverflow = VerticalOverflow.Overflow;
        t.lineSpacing = 1.5f;
        Assert.Equal(3, t.lines.Count);
        // Spacing scales the step between line tops: 24 * 1.5 = 36.
        Assert.Equal(25 - 36, t.lines[1].topY, 0.01f);   // the 50-high box's top is at 25
    }

    [Fact]
    public void Preferred_size_measures_without_wrapping()
    {
        Text t = Label("가나 다라", 30);
        // Width is measured as one line, four syllables and a space: 4 * 20 + 5 = 85, whatever the
        // box. The height below does depend on the 30-wide box.
        Assert.Equal(85f, t.preferredWidth, 0.01f);
        Assert.Equal(4 * 24f, t.preferredHeight, 0.01f);   // at 30 wide: "가" / "나 " / "다" / "라"
    }

    [Fact]
    public void Layout_runs_only_when_something_changed()
    {
        Text t = Label("가나다", 100);
        UIMesh first = t.GetMesh();
        // Kept as a number because the mesh object may be refilled by the later layout, which
        // would make comparing it with itself meaningless.
        int count = first.Count;
        t.text = "가나다";                         // same text: nothing to do
        Assert.Same(first, t.GetMesh());
        t.rectTransform.sizeDelta = new Vec2(40, 1000);
        Assert.Equal(2, t.lines.Count);            // a narrower box re-lays out
        Assert.Equal(count, t.GetMesh().Count);
    }

    [Fact]
    public void A_mesh_effect_can_move_glyphs_by_index()
    {
        Text t = Label("abc", 500);
        float[] before = [.. t.GetMesh().Vertices.ToArray().Select(v => v.position.x)];
        t.sceneObject.AddComponent<ShiftSecondGlyph>();
        // Asks for the vertices to be rebuilt with the effect applied; the text and its layout
        // have not changed.
        t.SetVerticesDirty();
        float[] after = [.. t.GetMesh().Vertices.ToArray().Select(v => v.position.x)];
        // Three characters make 18 vertices, and 6 to 11 belong to the "b". The others must not
        // move.
        for (int i = 0; i < 18; i++) Assert.Equal(i is >= 6 and < 12 ? 100f : 0f, after[i] - before[i], 0.001f);
    }

    [Fact]
    public void Adding_or_switching_a_mesh_effect_rebuilds_the_stream()
    {
        Text t = Label("abc", 500);
        Assert.Equal(18, t.GetMesh().Count);
        var shadow = t.sceneObject.AddComponent<Shadow>();
        Assert.Equal(36, t.GetMesh().Count);        // the copy behind the glyphs
        shadow.enabled = false;
        Assert.Equal(18, t.GetMesh().Count);
        shadow.enabled = true;
        Assert.Equal(36, t.GetMesh().Count);
        SceneObject.Destroy(shadow);
        // The frame gives the destroyed component time to go before the count is read; switching
        // it off above needed no frame.
        _ui.Host.RunFrames(1);
        Assert.Equal(18, t.GetMesh().Count);
    }

    /// <summary>
    /// Takes the mesh out as a flat triangle list, moves character 1 and puts the whole list back.
    /// It needs at least two characters, as a shorter stream would fail at index 6.
    /// </summary>
    private sealed class ShiftSecondGlyph : Behaviour, IMeshEffect
    {
        public void ModifyMesh(UIMesh mesh)
        {
            var list = new List<UIVertex>();
            mesh.GetVertices(list);
            for (int i = 6; i < 12; i++) { UIVertex v = list[i]; v.position.x += 100; list[i] = v; }
            mesh.Clear();
            mesh.AddTriangleStream(list);
        }
    }
}

/// <summary>
/// Turns each laid-out character into one letter, so a whole parse compares as a single string as
/// long as the text.
/// </summary>
public class RichTextTagTests : IDisposable
{
    private readonly UiFixture _ui = new();
    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Text, then for each character: '-' a tag, 'p' plain, 'b' bold, 'r' red, 'R' red and bold, 'B' big (size 40).
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "nested tags close innermost first", "<color=#FF0000><b>a</b>b</color>c", "------------------R----r--------p" },
        { "crossed closings pop their own kind", "<color=#FF0000><b>a</color>b</b>", "------------------R--------b----" },
        { "an unclosed tag styles to the end", "<b>ab", "---bb" },
        { "a stray closing tag is hidden and changes nothing", "</b>a</size>b", "----p-------p" },
        { "a size with no number is text", "<size=abc>x", "ppppppppppp" },
        { "a tag without its end bracket is text", "<b a", "pppp" },
        { "a tag split by a line feed is text", "<si\nze=40>x", "ppppppppppp" },
        { "a nested size returns to the outer one", "<size=40>a<size=30>b</size>c</size>d", "---------B---------p-------B-------p" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Tags_nest_and_malformed_ones_show_as_typed(string scenario, string text, string expected)
    {
        Text t = _ui.Add<Text>("Label", Vec2.zero, new Vec2(1000, 200));
        t.fontSize = 20;
        t.text = text;
        ReadOnlySpan<LaidOutChar> cs = t.characters;
        var got = new System.Text.StringBuilder();
        foreach (LaidOutChar c in cs)
        {
            bool red = c.color == ColorF.red;
            // The order decides: a tag wins over any style, and size 40 hides colour and weight.
            // Other sizes are not told apart, so the "b" at size 30 in the nested case reads as
            // 'p'.
            got.Append(c.isTag ? '-' : c.size == 40 ? 'B' : red && c.bold ? 'R' : red ? 'r' : c.bold ? 'b' : 'p');
        }
        Assert.True(expected == got.ToString(), $"{scenario}: got {got}");
        Assert.Equal(6 * text.Length, t.GetMesh().Count);
    }
}
