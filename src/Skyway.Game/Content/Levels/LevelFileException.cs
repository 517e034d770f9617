namespace Skyway.Game.Content.Levels;

/// <summary>A level file that is missing or wrong: names the file, the place in it ("pieces[7].radius") and the fault.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string fileName, string place, string fault, Exception? inner = null)
        : base(place.Length > 0 ? $"{fileName}: {place}: {fault}" : $"{fileName}: {fault}", inner)
    {
        FileName = fileName;
        Place = place;
        Fault = fault;
    }

    /// <summary>The file's name (or path when the file is missing).</summary>
    public string FileName { get; }
    /// <summary>Where in the file, empty when it concerns the whole file.</summary>
    public string Place { get; }
    public string Fault { get; }
}
