namespace Kits.Analytics;

/// <summary>Outcome of the analytics SDK's dependency check; anything but <see cref="Available"/> means the SDK cannot run.</summary>
public enum DependencyStatus
{
    Available,
    /// <summary>Not checked yet, or the check could not tell.</summary>
    UnavailableUnknown,
    UnavailableMissing,
    UnavailableDisabled,
    UnavailableOutdated,
}
