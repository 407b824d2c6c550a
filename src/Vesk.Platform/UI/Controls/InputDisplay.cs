using System.Text;

namespace Vesk.Platform;

/// <summary>
/// The text an input field shows: its value, with the input method's unfinished composition in place of the
/// selection, and one mask character per text element for a password. Maps caret positions between the value
/// and the shown text (they differ once a composition shows or a mask stands for a longer element).
/// </summary>
internal sealed class InputDisplay
{
    private readonly StringBuilder _sb = new();
    private int[] _toShown = new int[1], _toValue = new int[1];
    private bool _identity = true;

    public string Shown { get; private set; } = "";
    /// <summary>The composition's range and cursor in the shown text (start = end when none shows).</summary>
    public int CompositionStart { get; private set; }
    public int CompositionEnd { get; private set; }
    public int CompositionCaret { get; private set; }
    public bool Composing => CompositionEnd > CompositionStart;

    /// <summary>
    /// Builds the shown text of <paramref name="value"/>; a non-empty <paramref name="composition"/> replaces the
    /// value's [<paramref name="selStart"/>, <paramref name="selEnd"/>), with its cursor at <paramref name="compositionCursor"/>.
    /// </summary>
    public void Build(string value, int selStart, int selEnd, string composition, int compositionCursor, char? mask)
    {
        CompositionStart = CompositionEnd = CompositionCaret = 0;
        _valueLength = value.Length;
        if (composition.Length == 0 && mask is null)
        {
            Shown = value;
            _identity = true;
            return;
        }
        _identity = false;
        _sb.Clear();
        if (_toShown.Length < value.Length + 1) _toShown = new int[value.Length + 1];
        if (_toValue.Length < value.Length + composition.Length + 1) _toValue = new int[value.Length + composition.Length + 1];
        if (composition.Length == 0)
        {
            Emit(value, 0, value.Length, mask, -1);
        }
        else
        {
            Emit(value, 0, selStart, mask, -1);
            CompositionStart = _sb.Length;
            for (int v = selStart + 1; v < selEnd; v++) _toShown[v] = CompositionStart;
            Emit(composition, 0, composition.Length, mask, selStart);
            CompositionEnd = _sb.Length;
            int cursor = TextElements.Floor(composition, Math.Clamp(compositionCursor, 0, composition.Length));
            CompositionCaret = CompositionStart + (mask is null ? cursor : TextElements.Count(composition[..cursor]));
            Emit(value, selEnd, value.Length, mask, -1);
        }
        _toShown[value.Length] = _sb.Length;
        _toValue[_sb.Length] = value.Length;
        Shown = _sb.ToString();
    }

    private int _valueLength;

    /// <summary>
    /// Appends s[from, to) element by element, one mask each when masked. Value text maps position for position;
    /// composition text (<paramref name="insertedAt"/> ≥ 0) maps back to where it will go in.
    /// </summary>
    private void Emit(string s, int from, int to, char? mask, int insertedAt)
    {
        int i = from;
        while (i < to)
        {
            int next = Math.Min(TextElements.Next(s, i), to);
            int shownAt = _sb.Length;
            if (mask is { } m) _sb.Append(m);
            else _sb.Append(s, i, next - i);
            if (insertedAt < 0) for (int k = i; k < next; k++) _toShown[k] = shownAt;
            for (int k = shownAt; k < _sb.Length; k++) _toValue[k] = insertedAt < 0 ? i : insertedAt;
            i = next;
        }
    }

    /// <summary>The shown position of a caret position in the value.</summary>
    public int ToShown(int valueIndex) => _identity ? valueIndex : _toShown[Math.Clamp(valueIndex, 0, _valueLength)];

    /// <summary>The value position of a shown caret position (inside a mask or the composition: where it starts).</summary>
    public int ToValue(int shownIndex) => _identity ? shownIndex : _toValue[Math.Clamp(shownIndex, 0, Shown.Length)];
}
