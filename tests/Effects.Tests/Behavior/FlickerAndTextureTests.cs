/*
 * Checks the small per-frame effects: flickering lights, atlas and scrolling texture animation,
 * and the orbiting camera. Each test builds its objects in a fresh EffectScene, sets the effect's
 * fields before the first frame, steps time, and reads the result from the light, material or
 * transform that the effect drives. Flickers supplies the flicker classes by name with their
 * expected ranges, and Stored reads back the field in which each class keeps its value. The
 * tolerance comparer at the end also serves other tests in this namespace.
 */
using Engine;
using Engine.Rendering;

namespace Effects.Tests;

public class FlickerAndTextureTests
{
    /// <summary>
    /// The whole-number draws leave out their upper limit: with lightMin 3 and lightMax 9 the entry
    /// effect reaches 8 at most, while the fractional tractor beam may come right up to 9.
    /// </summary>
    public static TheoryData<string, float, float, bool> Flickers => new()
    {
        // member, lowest, highest value seen over many frames, whole numbers only
        { nameof(FlickeringLight_AtmosphereEntryFX), 3, 8, true },
        { nameof(FlickeringLight_TractorBeamFX), 3, 9, false },
        { nameof(FlickeringLight_Explosion), 27, 31, true },
        { nameof(FlickeringLight_OrbitalBeam), 4, 7, true },
        { nameof(FlickeringLight_OrbitalBeamLaser), 5, 13, true },
    };

    [Theory]
    [MemberData(nameof(Flickers))]
    public void FlickeringLight_DrawsEachFrameInItsRange_AndKeepsTheValueInItsField(string member, float lowest, float highest, bool whole)
    {
        using var scene = new EffectScene();
        var obj = scene.Root("Flicker");
        var light = scene.Light(obj);
        // GetType receives a bare class name, so the flicker classes have to stay outside any
        // namespace. A class moved into one would give null here.
        var flicker = (FlickeringLightEffect)obj.AddComponent(typeof(FlickeringLightEffect).Assembly.GetType(member)!);
        // The classes name their light field differently, so each needs its own case. Only the
        // first two get a range here; the others run with the range they already have.
        switch (flicker)
        {
            case FlickeringLight_AtmosphereEntryFX f: (f.light, f.lightMin, f.lightMax) = (light, 3, 9); break;
            case FlickeringLight_TractorBeamFX f: (f.light, f.lightMin, f.lightMax) = (light, 3, 9); break;
            case FlickeringLight_Explosion f: f.light = light; break;
            case FlickeringLight_OrbitalBeam f: f.fuseLight = light; break;
            case FlickeringLight_OrbitalBeamLaser f: f.fuseLight = light; break;
        }
        var seen = new List<float>();
        // 2000 draws make it practically certain that each whole value turns up, which the
        // distinct count below relies on. For 27 to 31 it expects 31 - 27 + 1 = 5 values.
        for (int i = 0; i < 2000; i++)
        {
            scene.Frames(1);
            seen.Add(light.intensity);
            Assert.Equal(light.intensity, Stored(flicker), 4);
        }
        Assert.True(seen.Min() >= lowest && seen.Max() <= highest, $"{member} drew {seen.Min()} to {seen.Max()}");
        if (whole)
        {
            Assert.All(seen, v => Assert.Equal(MathF.Round(v), v));
            Assert.Equal(highest - lowest + 1, seen.Distinct().Count());
        }
        else Assert.Contains(seen, v => v != MathF.Round(v));
    }

    /// <summary>
    /// A class without a case yields NaN, which fails the comparison with the light's intensity, so
    /// a newly listed flicker cannot slip through unchecked.
    /// </summary>
    static float Stored(FlickeringLightEffect f) => f switch
    {
        FlickeringLight_AtmosphereEntryFX a => a.lightIntensity,
        FlickeringLight_TractorBeamFX t => t.lightIntensity,
        FlickeringLight_Explosion e => e.lightIntensity,
        FlickeringLight_OrbitalBeam o => o.fuseLightIntensity,
        FlickeringLight_OrbitalBeamLaser l => l.fuseLightIntensity,
        _ => float.NaN,
    };

    [Fact]
    public void FlickeringLight_WithAnUpsideDownRange_SaysSoOnce_AndStaysAtTheBottom()
    {
        using var scene = new EffectScene();
        var obj = scene.Root("Flicker");
        var flicker = obj.AddComponent<FlickeringLight_AtmosphereEntryFX>();
        (flicker.light, flicker.lightMin, flicker.lightMax) = (scene.Light(obj), 8, 2);
        scene.Frames(10);
        // With lightMin 8 above lightMax 2 the light holds lightMin, and ten frames produce one
        // warning instead of ten.
        Assert.Equal(8, flicker.light.intensity);
        Assert.Single(scene.Logs.Lines(LogLevel.Warning), l => l.Contains("upside down"));
    }

    /// <summary>
    /// Cells run left to right from the top row, while texture offsets count from the bottom. At
    /// 0.5 s and 10 fps the cell is 5, column 1 of row 1, so the offset is (0.25, 1 - 0.25 - 0.25 =
    /// 0.5). At 1.6 s cell 16 wraps round to 0.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0, 0f, 0.75f)]
    [InlineData(0.5f, 5, 0.25f, 0.5f)]
    [InlineData(1.5f, 15, 0.75f, 0f)]
    [InlineData(1.6f, 0, 0f, 0.75f)]
    public void AtlasOf4x4At10Fps_ShowsTheCellOfTheTime(float seconds, int cell, float offsetX, float offsetY)
    {
        using var scene = new EffectScene();
        var (atlas, material) = Atlas(scene);
        scene.Seconds(seconds);
        scene.Frames(1);
        Assert.Equal(cell, atlas._lastIndex);
        Assert.Equal(new Vector2(offsetX, offsetY), material.GetTextureOffset("_MainTex"));
        Assert.Equal(new Vector2(0.25f, 0.25f), material.GetTextureScale("_MainTex"));
    }

    [Fact]
    public void Atlas_TouchesTheMaterialOnlyWhenTheCellChanges()
    {
        using var scene = new EffectScene();
        var (_, material) = Atlas(scene);
        scene.Frames(1);
        // The version is taken after the first frame, because that frame sets the first cell and
        // so changes the material itself.
        int version = material.version;
        // Five frames of 0.02 s stay in one 0.1 s cell.
        scene.Frames(4);
        Assert.Equal(version, material.version);
        scene.Frames(1);
        Assert.NotEqual(version, material.version);
    }

    [Fact]
    public void Atlas_WithoutARenderer_SwitchesItselfOff()
    {
        using var scene = new EffectScene();
        var atlas = scene.Root("Bare").AddComponent<AnimatedTextureUVs>();
        scene.Frames(2);
        // With no renderer there is no material to animate, and the effect must disable itself
        // instead of failing on each frame.
        Assert.False(atlas.enabled);
    }

    static (AnimatedTextureUVsEffect atlas, Material material) Atlas(EffectScene scene)
    {
        var obj = scene.Root("Atlas");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(EffectScene.TestShader);
        var atlas = obj.AddComponent<AnimatedTextureUVs_RocketLaunch>();
        (atlas._uvTieX, atlas._uvTieY, atlas._fps) = (4, 4, 10);
        // The assertions need the renderer's own material, which the effect changes, and not the
        // shared one assigned above.
        return (atlas, renderer.material!);
    }

    [Fact]
    public void ScrollUVs_MovesTheTextureWithGameTime_AndTheTriggerStopsIt()
    {
        using var scene = new EffectScene();
        var obj = scene.Root("Scroll");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(EffectScene.TestShader);
        var scroll = obj.AddComponent<ScrollUVs>();
        scene.Seconds(2);
        // Half a texture in 2 seconds is a scroll rate of 0.25 a second. After the trigger the
        // offset must stay exactly where it was.
        Assert.Equal(0.5f, renderer.material!.mainTextureOffset.X, 2);
        scroll.DoActivateTrigger();
        var held = renderer.material.mainTextureOffset;
        scene.Seconds(1);
        Assert.Equal(held, renderer.material.mainTextureOffset);
    }

    [Theory]
    [InlineData(typeof(OrbitCamera_AtmosphereEntryFX), 30)]
    [InlineData(typeof(OrbitCamera_PlanetExplosion), 10)]
    public void OrbitCamera_TurnsAboutItsTargetAtItsRate(Type member, float degreesPerSecond)
    {
        using var scene = new EffectScene();
        var target = scene.Root("Planet");
        target.transform.position = new Vector3(0, 0, 10);
        var cam = scene.Root("Camera");
        var orbit = (OrbitCameraEffect)cam.AddComponent(member);
        orbit.target = target;
        orbit.speedMod = 1;
        scene.Seconds(3);
        // Still facing the target after turning about it.
        var toTarget = Vector3.Normalize(target.transform.position - cam.transform.position);
        Assert.Equal(toTarget, cam.transform.forward, new Vector3Comparer(1e-3f));
        var from = cam.transform.position - target.transform.position;
        // The camera starts at the origin, on the -Z side of the target, so the angle from -Z is
        // the angle turned. Acos only covers 0 to 180 degrees, which suffices for the expected 90
        // and 30.
        float turned = MathF.Acos(Vector3.Dot(Vector3.Normalize(from), -Vector3.UnitZ)) * 180 / MathF.PI;
        Assert.Equal(3 * degreesPerSecond, turned, 0);
        // An unchanged distance of 10 shows that the camera circles the target without drifting in
        // or out.
        Assert.Equal(10, from.Length(), 3);
    }
}

sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and so must share a hash code, which only a
    /// constant can guarantee.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
