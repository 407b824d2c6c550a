namespace Vesk.Platform;

/// <summary>A template that cannot be used at all (a JSON syntax error), located by file and line.</summary>
public sealed class TemplateLoadException(string file, int line, string message)
    : Exception($"{file}:{line}: {message}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
}
