namespace Engine.Audio;

/// <summary>Where the mixed sound goes: a sound device, or nowhere. Owned and disposed by the audio module.</summary>
interface IAudioBackend : IDisposable
{
    string name { get; }

    /// <summary>Called at the start of every frame with its real length in seconds.</summary>
    void Advance(float realDeltaSeconds);
}
