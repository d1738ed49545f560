namespace Lanternfield.Game.Levels;

/// <summary>A level file that cannot be played: names the file, the JSON path of the bad field and what was expected.</summary>
public sealed class LevelFileException(string file, string path, string expected, Exception? inner = null)
    : Exception($"{file}: {path}: expected {expected}", inner)
{
    public string File { get; } = file;
    public string JsonPath { get; } = path;
    public string Expected { get; } = expected;
}
