namespace Engine.Compute;

/// <summary>
/// Counts the live compute buffers and textures, the way native allocations are counted, so a scene change or the
/// end of a run can be shown to leak nothing (stat "compute.live"). Main thread.
/// </summary>
public static class ComputeResources
{
    static readonly List<ComputeResource> Live = new();

    public static int LiveCount => Live.Count;

    public static long LiveBytes => Live.Sum(r => r.IsValid() ? r.SizeInBytes : 0);

    internal static void Add(ComputeResource resource) => Live.Add(resource);

    internal static void Remove(ComputeResource resource) => Live.Remove(resource);

    /// <summary>Releases what the scene still owns; returns how many were released.</summary>
    public static int ReleaseOwnedBy(Scene scene)
    {
        var owned = Live.Where(r => r.owner == scene).ToArray();
        foreach (var r in owned) r.Release();
        return owned.Length;
    }

    /// <summary>Releases the resources of scenes that are no longer loaded.</summary>
    public static int ReleaseOrphans()
    {
        var orphans = Live.Where(r => r.owner is { isLoaded: false }).ToArray();
        foreach (var r in orphans) r.Release();
        return orphans.Length;
    }

    public static void ReleaseAll()
    {
        foreach (var r in Live.ToArray()) r.Release();
    }
}
