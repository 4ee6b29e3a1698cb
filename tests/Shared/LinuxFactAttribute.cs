namespace Tests.Shared;

/// <summary>A test of Linux behaviour (its devices and read-only system folders): skipped, saying why, elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "uses Linux's /dev/full and read-only /sys";
    }
}
