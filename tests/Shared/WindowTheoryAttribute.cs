using Engine.Rendering;

namespace Tests.Shared;

/// <summary>A table of cases that open the real window: skipped, saying why, when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!RaylibRenderBackend.HasDisplay)
            Skip = "no display: window tests need DISPLAY (run under Xvfb, e.g. xvfb-run -a dotnet test)";
    }
}
