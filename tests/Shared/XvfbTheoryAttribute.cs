namespace Tests.Shared;

/// <summary>A table of cases that start X servers of their own: skipped, saying why, where Xvfb is not installed.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!VirtualDisplay.IsInstalled) Skip = "Xvfb is not installed: these tests start X servers of their own (apt-get install xvfb)";
    }
}
