namespace Tests.Shared;

/// <summary>A test that starts X servers of its own: skipped, saying why, where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!VirtualDisplay.IsInstalled) Skip = "Xvfb is not installed: these tests start X servers of their own (apt-get install xvfb)";
    }
}
