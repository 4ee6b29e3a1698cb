namespace Engine.Audio;

/// <summary>Which of the mixer's volumes a source follows, under the master volume.</summary>
public enum AudioBus
{
    /// <summary>Shots, impacts, the interface: <see cref="AudioListener.effectsVolume"/>.</summary>
    Effects,
    /// <summary>The music track and the ambience: <see cref="AudioListener.musicVolume"/>.</summary>
    Music,
}
