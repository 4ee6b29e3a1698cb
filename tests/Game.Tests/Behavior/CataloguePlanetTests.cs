using Tests.Shared;
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.UI;
using Kestrune;
using OrbolithCom;

namespace Game.Tests.Behavior;

/// <summary>Every planet of the catalogue, loaded from content/ with the game rig and played headless.</summary>
public sealed class CataloguePlanetTests : IDisposable
{
    readonly PlayedScene _played;
    readonly SceneRunner _runner;
    readonly ScriptedInputSource _input = new();

    public CataloguePlanetTests()
    {
        _played = SceneRunnerBuilder.Headless(1f / 60).Screen(1280, 720).Scenes(new ContentSceneProvider())
            .Input(_input).SilentAudio().Ui().Build();
        _runner = _played.Runner;
    }

    public void Dispose()
    {
        _played.Dispose();
    }

    public static TheoryData<string> CataloguePlanets()
    {
        var data = new TheoryData<string>();
        foreach (var name in new ContentSceneProvider().SceneNames)
            if (name.StartsWith("Planet_", StringComparison.Ordinal)) data.Add(name);
        return data;
    }

    // A solid sample on the grid's outer layer is a cut through the shape: the mesh stops there and the player
    // looks into the planet. Every planet of the catalogue keeps its solid at least one cell inside.
    [Theory]
    [MemberData(nameof(CataloguePlanets))]
    public void CataloguePlanet_KeepsItsSolidOneCellInsideTheGrid_SoItsSurfaceIsClosed(string scene)
    {
        _runner.LoadSceneNow(scene);
        _runner.RunFrame(1f / 60);
        var world = SceneObject.FindObjectOfType<Orbolith>()!;
        float half = world.chunkSize * world.chunkNumber / 2f;
        int solid = 0, onBorder = 0;
        Vector3 worst = default;
        foreach (var chunk in SceneObject.FindObjectsOfType<Chunk>())
        {
            chunk.isosurface!.densityHandle.Complete();
            var field = chunk.isosurface.densityField!;
            int s = chunk.chunkSize + 1;
            for (int i = 0; i < field.Length; i++)
            {
                if (!(field[i] < 0)) continue;
                solid++;
                var at = chunk.chunkPos + CoordinateConversion.Expand(i, s).ToVector3();
                float reach = MathF.Max(MathF.Abs(at.X), MathF.Max(MathF.Abs(at.Y), MathF.Abs(at.Z)));
                if (reach <= half - 1) continue;
                onBorder++;
                worst = at;
            }
        }
        Assert.True(solid > 0, $"{scene}: the planet has no solid sample at all");
        Assert.True(onBorder == 0,
            $"{scene}: {onBorder} solid samples lie on the border of the grid (±{half}), e.g. at {worst}: the {world.shape} is cut open");
    }

    // What the planet's shader reads at a vertex: its colour (the cut's heat), its place in the planet's frame
    // (the core's depth and the rock's patterns) and the chunk's core threshold. Neighbouring chunks must agree on
    // all three at every vertex they share, or the crater and the core show a straight seam at the chunk border.
    [Fact]
    public void LaserCutAcrossChunkBorders_ThenTheCoreGlow_SharedVerticesAgreeOnColourAndGlow()
    {
        _runner.LoadSceneNow("Planet_Rocky_Gaia");
        Frames(20);
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        _input.PressKey(KeyCode.Alpha2);
        Frames(1);
        _input.ReleaseKey(KeyCode.Alpha2);
        _input.PressPointer(centre);
        Frames(2);
        for (int i = 0; i < 60; i++)
        {
            _input.MovePointer(centre + new Vector2(i * 4, i * 2));
            Frames(1);
        }
        _input.ReleasePointer();
        var planet = SceneObject.FindObjectOfType<Planet>()!;
        for (int i = 0; i < 8; i++) planet.EnableDestroyEffect();
        Frames(30);

        var chunks = SceneObject.FindObjectsOfType<Chunk>();
        Assert.True(chunks.Select(c => c.RedVertexCount > 0).Count(red => red) >= 2, "the cut glows in at least two chunks");
        var seen = new Dictionary<Vector3, (Chunk chunk, Color color, float core)>();
        int shared = 0, hot = 0;
        foreach (var chunk in chunks)
        {
            if (chunk.mesh is not { } mesh) continue;
            var material = chunk.GetRenderer()!.material!;
            var corner = material.GetVector("_ChunkPosition");
            float core = material.GetFloat("_BeginOfCore");
            var positions = mesh.Positions;
            var colors = mesh.Colors;
            for (int i = 0; i < positions.Length; i++)
            {
                var key = new Vector3(corner.X, corner.Y, corner.Z) + positions[i];
                if (!seen.TryGetValue(key, out var other)) { seen[key] = (chunk, colors[i], core); continue; }
                if (other.chunk == chunk) continue;
                shared++;
                if (colors[i].r > 0.5f) hot++;
                Assert.True(Close(other.color, colors[i]),
                    $"{key}: {other.chunk.name} shows {other.color}, {chunk.name} {colors[i]}");
                Assert.True(other.core == core, $"{key}: the core begins at {other.core} in {other.chunk.name}, {core} in {chunk.name}");
            }
        }
        Assert.True(hot > 0, $"none of the {shared} shared vertices lies in the glowing cut");
        Assert.True(planet.CoreGlow > 0.3f);
    }

    // The bar under the kill count is what a player reads as the planet's health: its number and its width follow
    // the solid volume left, down under fire and up again as the repair steps fill the craters.
    [Fact]
    public void CannonFire_LowersThePlanetBarAndItsNumber_AndRepairRaisesThemAgain()
    {
        using var painter = new RecordingPainter();
        _runner.LoadSceneNow("Planet_Rocky_Gaia");
        Frames(20);
        var whole = Bar(painter);
        Assert.Equal(("Planet: 100%", 1f), (whole.text, whole.fill));
        Assert.Equal(1, Stats.Get("planet.integrity"));

        _input.PressPointer(new Vector2(Screen.width / 2f, Screen.height / 2f));
        Frames(90);
        _input.ReleasePointer();
        // Until the last shot has landed and its chunks are meshed again.
        Frames(90);
        Assert.Equal(0, Stats.Get("voxel.queued"));
        double craters = Stats.Get("weapons.craters");
        var hit = Bar(painter);
        double afterShots = Stats.Get("planet.integrity");
        Assert.InRange(afterShots, 0.5, 0.9999);
        Assert.Equal($"Planet: {(int)Math.Floor(afterShots * 100 + 1e-3)}%", hit.text);
        Assert.Equal((float)afterShots, hit.fill, 3);

        // Three repair steps, five game seconds apart.
        Frames(60 * 16);
        var repaired = Bar(painter);
        Assert.True(Stats.Get("planet.repairSteps") >= 3);
        Assert.Equal(craters, Stats.Get("weapons.craters"));
        Assert.True(Stats.Get("planet.integrity") > afterShots, $"{Stats.Get("planet.integrity")} after repair, {afterShots} after the shots");
        Assert.True(repaired.fill > hit.fill);
        Assert.Equal(0, _runner.ExceptionCount);
    }

    // The overlay's label and how full its bar is, from the frame just drawn.
    (string text, float fill) Bar(RecordingPainter painter)
    {
        painter.Texts.Clear();
        painter.Textures.Clear();
        Frames(1);
        var label = painter.Texts.Single(t => t.text.StartsWith("Planet: ", StringComparison.Ordinal));
        var bar = painter.Textures.Where(t => t.rect.yMin == label.rect.yMin && t.rect.xMin == label.rect.xMax).ToArray();
        Assert.Equal(2, bar.Length);
        return (label.text, bar[1].rect.width / bar[0].rect.width);
    }

    static bool Close(Color a, Color b) => MathF.Abs(a.r - b.r) < 1e-4f && MathF.Abs(a.g - b.g) < 1e-4f && MathF.Abs(a.b - b.b) < 1e-4f;

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) _runner.RunFrame(1f / 60);
    }
}
