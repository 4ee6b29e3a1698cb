using Engine.Rendering;

namespace Tests.Shared;

/// <summary>A test that opens the real window: skipped, saying why, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibRenderBackend.HasDisplay)
            Skip = "no display: window tests need DISPLAY (run under Xvfb, e.g. xvfb-run -a dotnet test)";
    }
}
