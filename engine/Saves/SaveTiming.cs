namespace Engine.Saves;

/// <summary>What one background write took; filled in on the writing thread.</summary>
public sealed class SaveTiming
{
    public double EncodeSeconds;
    public double TotalSeconds;
    public long FileBytes;
    public bool Failed;
}
