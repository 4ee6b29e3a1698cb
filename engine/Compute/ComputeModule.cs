namespace Engine.Compute;

/// <summary>
/// Plugs compute into a run: chooses the device mode, names the device in the log and in the stats
/// ("compute.device"), publishes "compute.live", releases what an unloaded scene still owned, and closes the device
/// when the run ends. Main thread.
/// </summary>
public sealed class ComputeModule(ComputeMode mode) : EngineModule
{
    public const string DeviceStat = "compute.device";
    public const string LiveStat = "compute.live";

    protected internal override void OnAttach()
    {
        ComputeDevice.Mode = mode;
        Stats.Publish(LiveStat, () => ComputeResources.LiveCount);
        Stats.SetText(DeviceStat, ComputeDevice.Name);
    }

    protected internal override void SceneLoaded(Scene scene)
    {
        int released = ComputeResources.ReleaseOrphans();
        if (released > 0) Log.Info($"compute: released {released} buffers and textures left by the previous scene");
    }

    public override void Dispose() => ComputeDevice.Shutdown();
}
