namespace SoundGen;

/// <summary>A source file that cannot be rendered; the message names the file and line.</summary>
internal sealed class SongFormatException(string file, int line, string message)
    : Exception($"{file}:{line}: {message}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
}
