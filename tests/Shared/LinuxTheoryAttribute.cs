namespace Tests.Shared;

/// <summary>A table of cases of Linux behaviour (its devices and read-only system folders): skipped, saying why, elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "uses Linux's /dev/full and read-only /sys";
    }
}
