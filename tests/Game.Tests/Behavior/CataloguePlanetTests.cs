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
    readonly SceneRunner _runner;

    public CataloguePlanetTests()
    {
        Log.ConsoleEnabled = false;
        GameManager.ResetProcessState();
        Screen.width = 1280;
        Screen.height = 720;
        _runner = new SceneRunner(new ContentSceneProvider(), fixedFrameTime: 1f / 60);
        _runner.AddModule(new InputModule(new ScriptedInputSource()));
        _runner.AddModule(new AudioModule(AudioOutput.Silent));
        _runner.AddModule(new UiModule());
    }

    public void Dispose()
    {
        _runner.Dispose();
        GameManager.ResetProcessState();
        UiPointer.Clear();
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
}
