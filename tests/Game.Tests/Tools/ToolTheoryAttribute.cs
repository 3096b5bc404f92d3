namespace Ridgehaul.Game.Tests.Tools;

/// <summary>A theory that runs a content tool; skipped when the tests run from a bare build.</summary>
public sealed class ToolTheoryAttribute : TheoryAttribute
{
    public ToolTheoryAttribute()
    {
        if (ToolRepository.Find() is null) Skip = ToolRepository.Missing;
    }
}
