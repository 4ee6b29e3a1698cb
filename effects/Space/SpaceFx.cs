using Engine;
using Engine.Input;
using Engine.Rendering;

// Space effects library: small scripted effects for space scenes (flickering lights, showcase cameras, texture
// animation, planet explosions, teleports, tractor beam, warp drive, orbital laser, rocket launch, showcase
// weapons). They talk to nothing else in the game. Main thread only. This file holds what they share: required
// references with a clear message, switching and animating authored objects, and the "Fire1" button.
static class SpaceFx
{
    public static bool FirePressed => Input.GetButtonDown("Fire1");

    public static T Required<T>(Component owner, T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException($"{owner.GetType().Name} on '{owner.name}' needs its {field}");

    public static void SetActive(Component owner, SceneObject? obj, string field, bool active) =>
        Required(owner, obj, field).SetActive(active);

    /// <summary>Plays the object's animation component from the start.</summary>
    public static void PlayAnimation(Component owner, SceneObject? obj, string field)
    {
        var target = Required(owner, obj, field);
        var animation = target.GetComponent<Animation>()
            ?? throw new InvalidOperationException($"{owner.GetType().Name} on '{owner.name}': {field} '{target.name}' has no Animation");
        animation.Play();
    }

    /// <summary>Plays the object's animation component when it has one; a camera shake may be left out.</summary>
    public static void PlayAnimationIfAny(SceneObject? obj) => obj?.GetComponent<Animation>()?.Play();

    public static void Play(Component owner, ParticleSystem? system, string field) => Required(owner, system, field).Play();

    public static void Play(Component owner, Engine.Audio.AudioSource? source, string field) => Required(owner, source, field).Play();

    public static void Stop(Component owner, Engine.Audio.AudioSource? source, string field) => Required(owner, source, field).Stop();
}
