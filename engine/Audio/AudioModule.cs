namespace Engine.Audio;

/// <summary>
/// Audio for the running program: opens the sound device (or the silent back end when there is none or when
/// asked), installs the mixer that sources play into and advances the audio clock at the start of each frame.
/// Main thread; with a device, mixing runs on raylib's audio thread.
/// </summary>
public sealed class AudioModule : EngineModule
{
    readonly AudioOutput _output;
    IAudioBackend? _backend;

    public AudioModule(AudioOutput output = AudioOutput.Auto) => _output = output;

    /// <summary>"raylib" or "silent" once attached.</summary>
    public string backendName => _backend?.name ?? "none";

    protected internal override void OnAttach()
    {
        AudioClip.RegisterLoader();
        var mixer = new AudioMixer(48000);
        AudioMixer.Current = mixer;
        _backend = _output == AudioOutput.Auto ? RaylibAudioBackend.TryOpen(mixer) : null;
        if (_backend is null && _output == AudioOutput.Auto) Log.Info("no sound device: audio runs silent");
        _backend ??= new SilentAudioBackend(mixer);
        AudioSettings.backend = _backend.name;
    }

    protected internal override void UpdateInput() => _backend?.Advance(Time.unscaledDeltaTime);

    public override void Dispose()
    {
        _backend?.Dispose();
        _backend = null;
        AudioMixer.Current = new AudioMixer(48000);
        AudioSettings.backend = "silent";
    }
}
