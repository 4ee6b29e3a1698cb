/*
 * Plays the planet explosion sequences and the teleport effects in a headless EffectScene and
 * checks what they have switched at given moments. Explosion and Teleporter attach the effect,
 * passed as a Type, to a new root and fill its public fields with small child objects, so one test
 * body serves several members of a family. The tests then press Ctrl or start a routine by name,
 * run frames of 0.02 s and read the state of those child objects. Time moves only when a test runs
 * frames, so the timings don't depend on the speed of the machine.
 */
using Engine;
using Engine.Rendering;

namespace Effects.Tests;

public class SequenceTests
{
    // Builds a planet explosion member with every object it names as a child, each with an animation component.
    static PlanetExplosionSequence Explosion(EffectScene scene, Type member, out Dictionary<string, SceneObject> parts)
    {
        // The component is attached first and its fields are filled afterwards, before any frame
        // has run, so the first frame already finds them set.
        var root = scene.Root("Planet FX");
        var fx = (PlanetExplosionSequence)root.AddComponent(member);
        parts = new();
        // GetFields returns public fields, inherited ones included, so those declared on a shared
        // base class are filled as well. The field type must be exactly SceneObject.
        foreach (var field in member.GetFields().Where(f => f.FieldType == typeof(SceneObject)))
        {
            // The child carries the name of its field, and the same name is the key in parts. The
            // timelines rely on this: "0.1:planetAtmos:off" looks up the object held by the field
            // planetAtmos.
            var part = scene.Animated(root, field.Name);
            parts[field.Name] = part;
            field.SetValue(fx, part);
        }
        foreach (var field in member.GetFields().Where(f => f.FieldType == typeof(Engine.Audio.AudioSource)))
            field.SetValue(fx, scene.Sound(root, field.Name));
        foreach (var field in member.GetFields().Where(f => f.FieldType == typeof(ParticleSystem)))
            field.SetValue(fx, scene.Particles(root, field.Name));
        return fx;
    }

    // (seconds after "Fire1", object, whether it is shown then); "+anim" means its animation is playing.
    public static TheoryData<Type, string[]> Timelines => new()
    {
        { typeof(Planet_Explosion_Fast), ["0:planetExplodeFX:off", "0:planetAtmos:on",
            "0.1:planetExplodeFX:on", "0.1:planetAtmos:off", "0.1:planetExplodeAnim:anim",
            "5.9:planetExplodeFX:on", "6.1:planetExplodeFX:off"] },
        { typeof(Planet_Explosion_Fast_Laser), ["0:laserFX:off",
            "0.1:laserFX:on", "0.1:planetExplodeFX:off", "0.1:planetAtmos:on",
            "0.96:planetExplodeFX:on", "0.96:cameraShake:anim", "0.96:planetAtmos:off",
            "6.8:planetExplodeFX:on", "7.0:planetExplodeFX:off", "7.0:laserFX:off"] },
        { typeof(Planet_Explosion_Slow), ["0:planetSeparateFX:off",
            "0.1:planetSeparateFX:on", "0.1:planetExplodeAnim:anim", "4.4:planetAtmos:on", "4.4:glowSphere:on",
            "4.6:planetAtmos:off", "4.6:glowSphere:off", "4.6:planetExplodeFX:on",
            "10.4:planetSeparateFX:on", "10.6:planetExplodeFX:off", "10.6:planetSeparateFX:off"] },
        { typeof(Planet_Explosion_Slow_Beam), ["0:orbitalBeamLaser:off", "0:laserChargeBeam:off", "0:laserEffects:off",
            "0.1:orbitalBeamLaser:on", "0.1:laserChargeBeam:on", "1.3:laserEffects:off", "1.3:planetSeparateFX:off",
            "1.5:laserEffects:on", "1.5:smokeAndSparks:on", "1.5:planetSeparateFX:on", "1.5:planetExplodeAnim:anim",
            "5.8:planetExplodeFX:off", "5.8:orbitalBeamLaser:on",
            "6.0:planetExplodeFX:on", "6.0:cameraShake:anim", "6.0:orbitalBeamLaser:off", "6.0:glowSphere:off",
            "11.8:planetExplodeFX:on", "12.0:planetExplodeFX:off", "12.0:planetSeparateFX:off"] },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void PlanetExplosion_OnFire1_SwitchesItsObjectsInOrder(Type member, string[] timeline)
    {
        using var scene = new EffectScene();
        Explosion(scene, member, out var parts);
        // One frame lets the sequence put its objects into their starting state before the steps
        // at time 0 are checked.
        scene.Frames(1);
        float now = 0;
        bool fired = false;
        foreach (var step in timeline.Select(s => s.Split(':')))
        {
            // The invariant culture makes "0.1" parse alike on machines whose decimal separator is
            // a comma.
            float at = float.Parse(step[0], System.Globalization.CultureInfo.InvariantCulture);
            // The first step later than 0 presses the key. PressFire runs one frame itself, so the
            // clock starts at 0.02 and not at 0; a step at 0.1 then needs 0.08 s more, which is 4
            // frames.
            if (at > 0 && !fired) { scene.PressFire(); now = EffectScene.FrameTime; fired = true; }
            // Steps must be listed in ascending time, because the clock can't go back. Steps with
            // an equal time check the same frame.
            if (at > now) { scene.Seconds(at - now); now = at; }
            var part = parts[step[1]];
            // "anim" asks for a playing animation; "on" expects the object active, and any other
            // word expects it inactive.
            if (step[2] == "anim") Assert.True(part.GetComponent<Animation>()!.isPlaying, $"{step[1]} animates at {at} s");
            else Assert.True(part.activeSelf == (step[2] == "on"), $"{step[1]} should be {step[2]} at {at} s");
        }
    }

    [Fact]
    public void PlanetExplosion_WithoutItsAtmosphere_NamesTheMissingField()
    {
        using var scene = new EffectScene();
        var fx = Explosion(scene, typeof(Planet_Explosion_Fast), out _);
        // Cleared after the wiring and before the first frame, so the sequence meets the null when
        // it starts running.
        fx.planetAtmos = null;
        scene.Frames(2);
        Assert.Contains(scene.Logs.Lines(LogLevel.Error), l => l.Contains("needs its planetAtmos"));
    }

    [Theory]
    [InlineData(typeof(Teleport), 5f, 2.3f)]
    [InlineData(typeof(Teleport_Fast), 2.5f, 1.1f)]
    [InlineData(typeof(Teleport_Slow), 10f, 4.6f)]
    public void Teleport_FadeLight_RunsFromItsStartToZeroOverItsTime_ThenRewinds(Type member, float start, float seconds)
    {
        using var scene = new EffectScene();
        var (teleport, light) = Teleporter(scene, member);
        Assert.Equal((start, seconds, 0f), (teleport.fadeStart, teleport.fadeTime, teleport.fadeEnd));
        teleport.StartRoutine(nameof(TeleportEffect.FadeLight));
        // Half of 2.3 s is 57.5 frames, and Seconds rounds to a whole number of them, so the light
        // is compared to one decimal only.
        scene.Seconds(seconds / 2);
        Assert.Equal(start / 2, light.intensity, 1);
        // The extra 0.1 s, 5 frames, carries the routine past its end, where the light has reached
        // zero and t is back at 0 for another run.
        scene.Seconds(seconds / 2 + 0.1f);
        Assert.Equal(0f, light.intensity, 3);
        Assert.Equal(0f, teleport.t);
    }

    [Theory]
    [InlineData(typeof(Teleport), true)]
    [InlineData(typeof(Teleport_Fast), false)]
    [InlineData(typeof(Teleport_Slow), false)]
    public void Teleport_Fire1_PlaysItsParticlesAndFadesOnlyForTheButtonMember(Type member, bool reacts)
    {
        using var scene = new EffectScene();
        var (teleport, light) = Teleporter(scene, member);
        // 99 lies far above the start values 2.5, 5 and 10, so a fade that has begun must pull the
        // intensity below it, while an untouched light stays at 99.
        light.intensity = 99;
        scene.PressFire();
        scene.Frames(1);
        Assert.Equal(reacts, teleport.TeleportVideoParticles!.isPlaying);
        Assert.Equal(reacts, teleport.SparkParticles!.isPlaying);
        Assert.Equal(reacts, teleport.TeleportAudio!.isPlaying);
        Assert.Equal(reacts, light.intensity < 99);
    }

    /// <summary>
    /// Builds a teleporter with silent, idle particles and sound, so whatever plays later was
    /// started by the effect. The light is returned separately to spare callers the null check on
    /// the field.
    /// </summary>
    static (TeleportEffect teleport, Light light) Teleporter(EffectScene scene, Type member)
    {
        var root = scene.Root("Teleporter");
        var teleport = (TeleportEffect)root.AddComponent(member);
        teleport.TeleportVideoParticles = scene.Particles(root, "Video");
        teleport.SmokeParticles = scene.Particles(root, "Smoke");
        teleport.SparkParticles = scene.Particles(root, "Sparks");
        teleport.TeleportAudio = scene.Sound(root);
        teleport.TeleportLight = scene.Light(root);
        return (teleport, teleport.TeleportLight);
    }
}
