using Engine;
using Engine.Audio;
using Kits.Gestures;

namespace Kestrune;

/// <summary>
/// Puts settings into force: the sound volumes and mute, the window's frame-rate cap and vsync (the process), and
/// the camera's drag speed and direction the shortcut keys, and the frame-rate overlay (the scene that is open). The store calls it on
/// every change; a game scene calls it for itself when it starts. Main thread.
/// </summary>
public static class SettingsEffects
{
    public static void Apply(GameSettings s)
    {
        AudioListener.masterVolume = s.masterVolume;
        AudioListener.effectsVolume = s.effectsVolume;
        AudioListener.musicVolume = s.musicVolume;
        AudioListener.volume = s.muted ? 0 : 1;
        GameManager.isMuted = s.muted;
        Screen.frameRateCap = s.frameRateCap;
        Screen.vSync = s.vsync;
        GameKeys.Apply(s.keys);
        CameraShake.allowed = s.cameraShake;
        ApplyToScene(s);
    }

    /// <summary>The parts that live on the open scene's objects.</summary>
    public static void ApplyToScene(GameSettings s)
    {
        foreach (var orbit in Component.FindObjectsOfType<CameraOrbit>())
        {
            orbit.sensitivity = s.mouseSensitivity;
            orbit.invertY = s.invertY;
        }
        foreach (var overlay in Component.FindObjectsOfType<FPSDisplay>()) overlay.showDebug = s.frameRateOverlay;
    }
}
