namespace Ridgehaul.Game.Tests.Tools;

/// <summary>A fact that runs a content tool; skipped when the tests run from a bare build.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute()
    {
        if (ToolRepository.Find() is null) Skip = ToolRepository.Missing;
    }

    public static string? RepositoryRoot() => ToolRepository.Find();
}
