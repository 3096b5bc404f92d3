namespace Ridgehaul.Engine;

/// <summary>A mistake in a content file: names the file, the place inside it and what is wrong.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? place, string problem, Exception? inner = null)
        : base(Format(file, place, problem), inner)
    {
        File = file;
        Place = place;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>Object path (and member) or line and column inside the file.</summary>
    public string? Place { get; }

    public string Problem { get; }

    static string Format(string file, string? place, string problem) =>
        place is null or "" ? $"{file}: {problem}" : $"{file}: {place}: {problem}";
}
